namespace Engine.Fibers;

/// <summary>Resumes on the first frame on which the given seconds of game time (scaled) have passed.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}
