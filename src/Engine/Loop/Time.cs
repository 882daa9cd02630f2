namespace Engine.Loop;

/// <summary>
/// The running engine's clocks, read on the main thread. Game time advances by each frame's
/// delta (capped at <see cref="maximumDeltaTime"/>) times <see cref="timeScale"/>; unscaled time by
/// the raw delta; real time comes from the engine's clock. Inside FixedUpdate the deltas read the
/// fixed step. Without an engine every value reads 0.
/// </summary>
public static class Time
{
    private static TimeState State => EngineLoop.CurrentOrNull?.World.Time ?? TimeState.Idle;

    public static float time => (float)State.Time;

    public static double timeAsDouble => State.Time;

    public static float deltaTime => (float)(State.InFixedStep ? State.FixedDelta : State.Delta);

    public static float unscaledTime => (float)State.UnscaledTime;

    public static float unscaledDeltaTime => (float)(State.InFixedStep ? State.FixedDelta : State.UnscaledDelta);

    public static float realtimeSinceStartup => (float)State.Realtime;

    public static double realtimeSinceStartupAsDouble => State.Realtime;

    public static float fixedTime => (float)State.FixedTime;

    public static int frameCount => State.FrameCount;

    public static float fixedDeltaTime
    {
        get => (float)State.FixedDelta;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(value, 0f);
            EngineLoop.Current.World.Time.FixedDelta = value;
        }
    }

    public static float maximumDeltaTime
    {
        get => (float)State.MaximumDelta;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(value, 0f);
            EngineLoop.Current.World.Time.MaximumDelta = value;
        }
    }

    /// <summary>Factor applied to game time; 0 pauses game time, fixed steps and timed waits.</summary>
    public static float timeScale
    {
        get => (float)State.TimeScale;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            EngineLoop.Current.World.Time.TimeScale = value;
        }
    }
}
