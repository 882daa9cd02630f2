using Engine.Core;

namespace Mirel.SceneFx;

/// <summary>Makes a pooled effect play from its start each time it is re-enabled.</summary>
public sealed class FxReplayHelp : Behaviour
{
    [NonSerialized]
    public IFxReplayable[] ncEffects = [];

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
    }

    protected override void OnEnable()
    {
        foreach (var effect in ncEffects)
        {
            effect.ResetReplay(true);
        }
    }
}
