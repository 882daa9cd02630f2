using System.Numerics;
using Engine.Core;
using Engine.Loop;
using Engine.Rendering;

namespace Mirel.SceneFx;

/// <summary>
/// A trail behind a moving part of an effect, drawn by the line renderer beside it: after each
/// frame's updates it adds its world position when it has moved at least
/// <see cref="minVertexDistance"/> since the last point, and drops points older than
/// <see cref="time"/> seconds. <see cref="Clear"/> forgets the trail, so a pooled effect placed
/// somewhere else does not draw a streak from where it last played.
/// </summary>
[RequireComponent(typeof(LineRenderer))]
public sealed class FxTrail : Behaviour
{
    public float time = 0.5f;
    public float minVertexDistance = 0.05f;

    [NonSerialized]
    private readonly List<(Vector3 Position, float Born)> _points = [];

    [NonSerialized]
    private float _clock;

    [NonSerialized]
    private Vector3[] _positions = [];

    /// <summary>Points of the trail now.</summary>
    public int pointCount => _points.Count;

    public void Clear()
    {
        _points.Clear();
        Draw();
    }

    protected override void LateUpdate()
    {
        _clock += Time.deltaTime;
        while (_points.Count > 0 && _clock - _points[0].Born > time)
        {
            _points.RemoveAt(0);
        }
        var here = Transform.Position;
        if (_points.Count == 0 || Vector3.Distance(_points[^1].Position, here) >= minVertexDistance)
        {
            _points.Add((here, _clock));
        }
        Draw();
    }

    private void Draw()
    {
        if (GetComponent<LineRenderer>() is not { } line)
        {
            return;
        }
        if (_positions.Length != _points.Count)
        {
            _positions = new Vector3[_points.Count];
        }
        for (var i = 0; i < _points.Count; i++)
        {
            _positions[i] = _points[i].Position;
        }
        line.useWorldSpace = true;
        line.positionCount = _positions.Length;
        line.SetPositions(_positions);
    }
}
