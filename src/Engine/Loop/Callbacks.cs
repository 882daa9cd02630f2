using Engine.Core;

namespace Engine.Loop;

/// <summary>A per-frame callback, as a struct so the frame loop calls it without a delegate.</summary>
internal interface ICallback
{
    void Invoke(Behaviour behaviour);
}

internal readonly struct UpdateCall : ICallback
{
    public void Invoke(Behaviour behaviour) => behaviour.Update();
}

internal readonly struct LateUpdateCall : ICallback
{
    public void Invoke(Behaviour behaviour) => behaviour.LateUpdate();
}

internal readonly struct FixedUpdateCall : ICallback
{
    public void Invoke(Behaviour behaviour) => behaviour.FixedUpdate();
}

internal readonly struct GuiCall : ICallback
{
    public void Invoke(Behaviour behaviour) => behaviour.OnGUI();
}
