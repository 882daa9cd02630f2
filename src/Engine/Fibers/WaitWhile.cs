namespace Engine.Fibers;

/// <summary>Resumes on the first frame on which the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : CustomYieldInstruction
{
    private readonly Func<bool> _condition = condition ?? throw new ArgumentNullException(nameof(condition));

    public override bool keepWaiting => _condition();
}
