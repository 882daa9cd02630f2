using Engine.Loop;

namespace Engine.Platform;

/// <summary>The window's drawable size and the screen-sleep setting. Main thread.</summary>
public static class Screen
{
    public static int width => EngineLoop.Current.Backends.Window.Width;

    public static int height => EngineLoop.Current.Backends.Window.Height;

    public static float dpi => 96f;

    /// <summary>Seconds of inactivity before the screen may sleep, or <see cref="SleepTimeout.NeverSleep"/> / <see cref="SleepTimeout.SystemSetting"/>.</summary>
    public static int sleepTimeout
    {
        get => EngineLoop.Current.World.SleepTimeout;
        set => EngineLoop.Current.World.SleepTimeout = value;
    }
}
