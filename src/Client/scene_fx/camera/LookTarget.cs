using Engine.Core;
using Engine.Rendering;

namespace Mirel.SceneFx;

/// <summary>Keeps its object turned towards the main camera.</summary>
public sealed class LookTarget : Behaviour
{
    [NonSerialized]
    public Transform? tr;

    protected override void Update()
    {
        tr ??= Transform;
        if (Camera.main is { } camera)
        {
            tr.LookAt(camera.Transform.Position);
        }
    }
}
