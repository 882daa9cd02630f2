namespace Engine.Fibers;

/// <summary>Resumes on the first frame on which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : CustomYieldInstruction
{
    private readonly Func<bool> _condition = condition ?? throw new ArgumentNullException(nameof(condition));

    public override bool keepWaiting => !_condition();
}
