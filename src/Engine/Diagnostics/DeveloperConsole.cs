namespace Engine.Diagnostics;

/// <summary>The developer console overlay: the recent engine log lines, drawn by the desktop host while visible. Main thread.</summary>
public static class DeveloperConsole
{
    public static bool visible { get; set; }

    /// <summary>Forgets the lines shown so far.</summary>
    public static void Clear() => EngineLog.Recent.Clear();
}
