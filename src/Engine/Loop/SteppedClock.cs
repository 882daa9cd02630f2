namespace Engine.Loop;

/// <summary>Real time that advances only with the frames stepped: exact and repeatable in tests.</summary>
public sealed class SteppedClock : IClock
{
    public double Now { get; private set; }

    public void OnFrame(double deltaSeconds) => Now += deltaSeconds;

    /// <summary>Lets real time pass between frames (for real-time waits in tests).</summary>
    public void Advance(double seconds) => Now += seconds;
}
