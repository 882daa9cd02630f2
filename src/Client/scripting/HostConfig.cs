using Engine.Loop;

namespace Mirel;

/// <summary>
/// Feature switches for the scripts: the client only sets them, the scripts read (and may
/// overwrite) them. All true when an engine run starts (kept in its services).
/// </summary>
public static class HostConfig
{
    public static bool isUserQYSDK
    {
        get => Switches.isUserQYSDK;
        set => Switches.isUserQYSDK = value;
    }

    public static bool addXLHuLogic
    {
        get => Switches.addXLHuLogic;
        set => Switches.addXLHuLogic = value;
    }

    public static bool isHaveCamera
    {
        get => Switches.isHaveCamera;
        set => Switches.isHaveCamera = value;
    }

    public static bool isHaveKF
    {
        get => Switches.isHaveKF;
        set => Switches.isHaveKF = value;
    }

    public static bool isApkInstall
    {
        get => Switches.isApkInstall;
        set => Switches.isApkInstall = value;
    }

    public static bool isHaveMatchGame
    {
        get => Switches.isHaveMatchGame;
        set => Switches.isHaveMatchGame = value;
    }

    public static bool isHaveWrcGame
    {
        get => Switches.isHaveWrcGame;
        set => Switches.isHaveWrcGame = value;
    }

    private static RunSwitches Switches => EngineLoop.Current.Services.GetOrAdd<RunSwitches>();

    private sealed class RunSwitches
    {
        public bool isUserQYSDK = true;
        public bool addXLHuLogic = true;
        public bool isHaveCamera = true;
        public bool isHaveKF = true;
        public bool isApkInstall = true;
        public bool isHaveMatchGame = true;
        public bool isHaveWrcGame = true;
    }
}
