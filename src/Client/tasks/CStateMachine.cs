namespace Mirel;

/// <summary>
/// A state machine with one handler per value of <typeparamref name="TState"/>. A change set with
/// <see cref="SetState"/> takes effect on the next <see cref="Advance"/>, which the owner calls
/// once per frame. Main thread.
/// </summary>
public sealed class CStateMachine<TObject, TState>
    where TObject : class
    where TState : struct, Enum
{
    private bool stateChangedFlag;

    /// <summary>
    /// Needs an owner and exactly one handler per state value (framework assertions); registers
    /// each handler under its state and calls its <see cref="CState{TState}.OnInit"/>, in list order.
    /// </summary>
    public CStateMachine(TObject obj, TState initState, IList<CState<TState>> stateMap)
    {
        ArgumentNullException.ThrowIfNull(stateMap);
        Debuger.Assert(Enum.GetValues<TState>().Length == stateMap.Count, "{0} has {1} states but {2} handlers were given", typeof(TState).Name, Enum.GetValues<TState>().Length, stateMap.Count);
        Debuger.Assert(obj);
        Object_ = obj;
        CurState = initState;
        LastState = initState;
        foreach (var handler in stateMap)
        {
            StatesHandlers.Add(handler.ToState, handler);
            handler.OnInit();
        }
    }

    public TObject Object_ { get; }

    public TState CurState { get; private set; }

    public TState LastState { get; private set; }

    public Dictionary<TState, CState<TState>> StatesHandlers { get; } = [];

    /// <summary>The current state becomes the last one and <paramref name="state"/> the current one; the change is flagged.</summary>
    public void SetState(TState state)
    {
        LastState = CurState;
        CurState = state;
        stateChangedFlag = true;
    }

    /// <summary>
    /// On a flagged change: the last state's handler exits and the current one's enters (a state
    /// set several times in between exits only the one current before the last change); then the
    /// current state's handler breathes.
    /// </summary>
    public void Advance()
    {
        if (stateChangedFlag)
        {
            StatesHandlers[LastState].OnExit();
            StatesHandlers[CurState].OnEnter();
            stateChangedFlag = false;
        }
        StatesHandlers[CurState].OnBreathe();
    }
}
