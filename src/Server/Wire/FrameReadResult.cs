namespace Server.Wire;

/// <summary>What <see cref="FrameReader.TryRead"/> found: a frame when complete, a reason when refused.</summary>
public readonly record struct FrameReadResult(FrameReadStatus Status, ReceivedFrame Frame, string? Reason)
{
    public static FrameReadResult Incomplete { get; } = new(FrameReadStatus.Incomplete, default, null);

    public static FrameReadResult Refused(FrameReadStatus status, string reason) => new(status, default, reason);
}
