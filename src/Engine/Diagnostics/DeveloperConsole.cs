using Engine.Loop;

namespace Engine.Diagnostics;

/// <summary>The developer console overlay: the recent engine log lines, drawn by the desktop host while visible. Main thread.</summary>
public static class DeveloperConsole
{
    /// <summary>Whether the overlay is shown in this engine run (hidden when a run starts, and while none runs).</summary>
    public static bool visible
    {
        get => EngineLoop.CurrentOrNull?.World.DeveloperConsoleVisible ?? false;
        set => EngineLoop.Current.World.DeveloperConsoleVisible = value;
    }

    /// <summary>Forgets the lines shown so far.</summary>
    public static void Clear() => EngineLog.Recent.Clear();
}
