namespace Engine.Fibers;

/// <summary>A wait polled once per frame, in the fiber phase, until <see cref="keepWaiting"/> turns false.</summary>
public abstract class CustomYieldInstruction
{
    public abstract bool keepWaiting { get; }
}
