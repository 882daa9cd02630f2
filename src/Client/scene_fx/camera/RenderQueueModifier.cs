using Engine.Core;
using Engine.Rendering;
using Widgets;

namespace Mirel.SceneFx;

/// <summary>Puts the 3D renderers below its object just in front of (one queue after) or behind (100 before) a widget's draw call.</summary>
public sealed class RenderQueueModifier : Behaviour
{
    /// <summary>How far behind the widget's queue a <see cref="RenderType.BACK"/> modifier puts its renderers.</summary>
    public const int BackDistance = 100;

    public Widget? m_target;
    public RenderType m_type = RenderType.FRONT;

    [NonSerialized]
    public Renderer[]? _renderers;

    [NonSerialized]
    public int _lastQueue;

    protected override void Start() => _renderers = GetComponentsInChildren<Renderer>();

    protected override void FixedUpdate()
    {
        if (m_target is not { IsDestroyed: false, drawCall: { } drawCall })
        {
            return;
        }
        var queue = m_type == RenderType.FRONT ? drawCall.renderQueue + 1 : drawCall.renderQueue - BackDistance;
        if (queue == _lastQueue)
        {
            return;
        }
        _lastQueue = queue;
        foreach (var renderer in _renderers ?? [])
        {
            if (renderer.material is { } material)
            {
                material.renderQueue = queue;
            }
        }
    }
}
