using Engine.Core;

namespace Mirel.SceneFx;

/// <summary>
/// Makes a pooled effect play from its start each time it is re-enabled: its parts go back to
/// their start and its trails are cleared.
/// </summary>
public sealed class FxReplayHelp : Behaviour
{
    [NonSerialized]
    public IFxReplayable[] ncEffects = [];

    [NonSerialized]
    public FxTrail[] trails = [];

    [NonSerialized]
    public bool isInit;

    protected override void Awake() => Init();

    public void Init()
    {
        if (isInit)
        {
            return;
        }
        isInit = true;
        ncEffects = GetComponentsInChildren<IFxReplayable>(true);
        foreach (var effect in ncEffects)
        {
            effect.EnterReplay();
        }
        trails = GetComponentsInChildren<FxTrail>(true);
    }

    protected override void OnEnable()
    {
        foreach (var effect in ncEffects)
        {
            effect.ResetReplay(true);
        }
        foreach (var trail in trails)
        {
            trail.Clear();
        }
    }
}
