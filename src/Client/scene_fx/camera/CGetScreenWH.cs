using System.Numerics;
using Engine.Core;
using Engine.Platform;

namespace Mirel.SceneFx;

/// <summary>Scales <see cref="m_gParent"/> by the screen's size over the design size, keeping its depth scale.</summary>
public sealed class CGetScreenWH : Behaviour
{
    public SceneObject? m_gParent;
    public int m_iBaseWidth = 1280;
    public int m_iBaseHeight = 750;

    protected override void Update()
    {
        if (m_gParent is null)
        {
            return;
        }
        var t = m_gParent.Transform;
        t.LocalScale = new Vector3((float)Screen.width / m_iBaseWidth, (float)Screen.height / m_iBaseHeight, t.LocalScale.Z);
    }
}
