namespace Mirel;

/// <summary>Feature switches for the scripts: the client only sets them, the scripts read (and may overwrite) them.</summary>
public static class HostConfig
{
    public static bool isUserQYSDK { get; set; } = true;

    public static bool addXLHuLogic { get; set; } = true;

    public static bool isHaveCamera { get; set; } = true;

    public static bool isHaveKF { get; set; } = true;

    public static bool isApkInstall { get; set; } = true;

    public static bool isHaveMatchGame { get; set; } = true;

    public static bool isHaveWrcGame { get; set; } = true;
}
