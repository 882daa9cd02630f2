namespace Engine.Loop;

/// <summary>Source of real time for <see cref="Time.realtimeSinceStartup"/>.</summary>
public interface IClock
{
    /// <summary>Seconds since the clock was created.</summary>
    double Now { get; }

    /// <summary>Called by the loop at the start of every frame with the frame's real duration.</summary>
    void OnFrame(double deltaSeconds);
}
