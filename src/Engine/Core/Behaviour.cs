using Engine.Diagnostics;
using Engine.Loop;

namespace Engine.Core;

/// <summary>
/// A component with an enabled flag and the per-frame callbacks. Awake runs once, when the
/// component is added to an active object or its object first becomes active; OnEnable and
/// OnDisable follow "enabled and active in the hierarchy"; Start runs once, in the start phase of
/// the first frame after it became live and before its first Update. Only overridden callbacks
/// are scheduled, so a behaviour without an Update costs nothing per frame. An exception thrown
/// by a callback is logged and the frame goes on.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    private bool _awoken;
    private bool _live;

    protected Behaviour()
    {
        Callbacks = BehaviourCallbackScan.For(GetType());
    }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            RefreshLive();
        }
    }

    /// <summary>Enabled, awake and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _live;

    internal bool IsStarted { get; private set; }

    internal bool StartQueued { get; set; }

    internal BehaviourCallbacks Callbacks { get; }

    /// <summary>Positions in the frame loop's callback lists, -1 when absent (indexed by list).</summary>
    internal int[] ListSlots { get; } = [-1, -1, -1, -1, -1];

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void OnGUI()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    internal override void OnHierarchyActivated()
    {
        if (!_awoken)
        {
            _awoken = true;
            Guard(Awake);
        }
        RefreshLive();
    }

    internal override void OnHierarchyDeactivated()
    {
        RefreshLive();
        base.OnHierarchyDeactivated();
    }

    internal override void DestroyFromOwner()
    {
        var registry = EngineLoop.Current.World.Behaviours;
        registry.Unregister(this);
        if (_awoken)
        {
            Guard(OnDestroy);
        }
        base.DestroyFromOwner();
    }

    internal void RunStart()
    {
        IsStarted = true;
        Guard(Start);
        if (_live)
        {
            EngineLoop.Current.World.Behaviours.RegisterStarted(this);
        }
    }

    private void RefreshLive()
    {
        var live = _enabled && _awoken && !IsBeingDestroyed && !IsDestroyed && SceneObject.ActiveInHierarchy;
        if (live == _live)
        {
            return;
        }
        _live = live;
        var registry = EngineLoop.Current.World.Behaviours;
        if (live)
        {
            registry.AddLive(this);
            Guard(OnEnable);
            if (!_live)
            {
                return;
            }
            if (IsStarted)
            {
                registry.RegisterStarted(this);
            }
            else
            {
                registry.QueueStart(this);
            }
        }
        else
        {
            registry.Unregister(this);
            Guard(OnDisable);
        }
    }

    internal static void Guard(Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
        }
    }
}
