namespace Engine.Loop;

/// <summary>Clock values of one engine, advanced by <see cref="EngineLoop.Step"/>.</summary>
internal sealed class TimeState
{
    public const int MaxFixedStepsPerFrame = 5;

    /// <summary>What <see cref="Time"/> reads while no engine runs: zero, for the whole process.</summary>
    public static TimeState Idle { get; } = new(new SteppedClock());

    private readonly IClock _clock;
    private double _fixedAccumulator;

    public TimeState(IClock clock)
    {
        _clock = clock;
    }

    public double Time { get; private set; }

    public double Delta { get; private set; }

    public double UnscaledTime { get; private set; }

    public double UnscaledDelta { get; private set; }

    public double FixedTime { get; private set; }

    public double FixedDelta { get; set; } = 0.02;

    public double MaximumDelta { get; set; } = 1.0 / 3.0;

    public double TimeScale { get; set; } = 1.0;

    public int FrameCount { get; private set; }

    public bool InFixedStep { get; set; }

    public double Realtime => _clock.Now;

    public void BeginFrame(double deltaSeconds)
    {
        _clock.OnFrame(deltaSeconds);
        FrameCount++;
        UnscaledDelta = deltaSeconds;
        UnscaledTime += deltaSeconds;
        Delta = Math.Min(deltaSeconds, MaximumDelta) * TimeScale;
        Time += Delta;
        _fixedAccumulator += Delta;
    }

    /// <summary>Number of fixed steps due this frame, at most five; a longer backlog is dropped.</summary>
    public int TakeFixedSteps()
    {
        var steps = (int)Math.Floor((_fixedAccumulator + 1e-9) / FixedDelta);
        _fixedAccumulator -= steps * FixedDelta;
        if (_fixedAccumulator < 0)
        {
            _fixedAccumulator = 0;
        }
        return Math.Min(steps, MaxFixedStepsPerFrame);
    }

    public void AdvanceFixed() => FixedTime += FixedDelta;
}
