using Engine.Core;
using Engine.Rendering;

namespace Mirel.SceneFx;

/// <summary>Sets its material's render queue on the first frame, then switches itself off.</summary>
public sealed class FxRenderQSet : Behaviour
{
    public Material? mat;
    public int renderQ = 3000;

    protected override void Start()
    {
        if (mat is not null)
        {
            mat.renderQueue = renderQ;
        }
        Enabled = false;
    }
}
