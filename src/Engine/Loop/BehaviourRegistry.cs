using Engine.Core;

namespace Engine.Loop;

/// <summary>The live behaviours of one engine, by callback, and those waiting for Start.</summary>
internal sealed class BehaviourRegistry
{
    private const int StartRoundsPerFrame = 16;
    private List<Behaviour> _pendingStart = [];
    private List<Behaviour> _startPass = [];

    public BehaviourList Updates { get; } = new(0);

    public BehaviourList LateUpdates { get; } = new(1);

    public BehaviourList FixedUpdates { get; } = new(2);

    public BehaviourList Guis { get; } = new(3);

    /// <summary>Every live behaviour, for application-wide notifications (quit, pause).</summary>
    public BehaviourList Live { get; } = new(4);

    public void AddLive(Behaviour behaviour) => Live.Add(behaviour);

    public void QueueStart(Behaviour behaviour)
    {
        if (!behaviour.StartQueued)
        {
            behaviour.StartQueued = true;
            _pendingStart.Add(behaviour);
        }
    }

    public void RegisterStarted(Behaviour behaviour)
    {
        var callbacks = behaviour.Callbacks;
        if ((callbacks & BehaviourCallbacks.Update) != 0)
        {
            Updates.Add(behaviour);
        }
        if ((callbacks & BehaviourCallbacks.LateUpdate) != 0)
        {
            LateUpdates.Add(behaviour);
        }
        if ((callbacks & BehaviourCallbacks.FixedUpdate) != 0)
        {
            FixedUpdates.Add(behaviour);
        }
        if ((callbacks & BehaviourCallbacks.OnGUI) != 0)
        {
            Guis.Add(behaviour);
        }
    }

    public void Unregister(Behaviour behaviour)
    {
        Updates.Remove(behaviour);
        LateUpdates.Remove(behaviour);
        FixedUpdates.Remove(behaviour);
        Guis.Remove(behaviour);
        Live.Remove(behaviour);
    }

    /// <summary>
    /// Runs Start for every behaviour queued so far. Behaviours made live by a Start start in the
    /// same frame (a bounded number of rounds); those made live later in the frame wait for the next.
    /// </summary>
    public void RunStarts()
    {
        for (var round = 0; round < StartRoundsPerFrame && _pendingStart.Count > 0; round++)
        {
            (_pendingStart, _startPass) = (_startPass, _pendingStart);
            foreach (var behaviour in _startPass)
            {
                behaviour.StartQueued = false;
                if (behaviour.IsActiveAndEnabled && !behaviour.IsStarted)
                {
                    behaviour.RunStart();
                }
            }
            _startPass.Clear();
        }
    }
}
