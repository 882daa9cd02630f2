using Engine.Core;

namespace Engine.Animation;

/// <summary>The animation component of a model: the controller it plays. The engine keeps the model; backends animate.</summary>
public sealed class Animator : Behaviour
{
    [SerializeField]
    private RuntimeAnimatorController? _runtimeAnimatorController;

    public RuntimeAnimatorController? runtimeAnimatorController
    {
        get => _runtimeAnimatorController;
        set => _runtimeAnimatorController = value;
    }
}
