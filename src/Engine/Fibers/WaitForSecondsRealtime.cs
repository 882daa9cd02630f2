namespace Engine.Fibers;

/// <summary>Resumes on the first frame on which the given seconds of real time have passed.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}
