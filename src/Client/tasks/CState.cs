namespace Mirel;

/// <summary>The handler of one state of a <see cref="CStateMachine{TObject, TState}"/>.</summary>
public abstract class CState<TState>
    where TState : struct, Enum
{
    protected CState(TState toState)
    {
        ToState = toState;
    }

    /// <summary>The state this handler serves.</summary>
    public TState ToState { get; }

    /// <summary>Called once, when the machine is built.</summary>
    public virtual void OnInit()
    {
    }

    public virtual void OnEnter()
    {
    }

    public virtual void OnExit()
    {
    }

    /// <summary>Called on every <see cref="CStateMachine{TObject, TState}.Advance"/> while the state is current.</summary>
    public virtual void OnBreathe()
    {
    }
}
