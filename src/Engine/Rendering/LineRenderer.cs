using System.Numerics;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// A strip through a list of points, drawn facing the camera, its width and colour going from the
/// start values at the first point to the end values at the last (times the material's colour and
/// main texture). Points are in world space, or in the object's space when
/// <see cref="useWorldSpace"/> is off. Main thread.
/// </summary>
public sealed class LineRenderer : Renderer
{
    [SerializeField]
    private Vector3[] _positions = [];
    [SerializeField]
    private float _startWidth = 1f;
    [SerializeField]
    private float _endWidth = 1f;
    [SerializeField]
    private Color _startColor = Color.white;
    [SerializeField]
    private Color _endColor = Color.white;
    [SerializeField]
    private bool _useWorldSpace = true;

    /// <summary>Number of points; growing adds points at the origin, shrinking drops the last ones.</summary>
    public int positionCount
    {
        get => _positions.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            Array.Resize(ref _positions, value);
        }
    }

    public float startWidth
    {
        get => _startWidth;
        set => _startWidth = value;
    }

    public float endWidth
    {
        get => _endWidth;
        set => _endWidth = value;
    }

    public Color startColor
    {
        get => _startColor;
        set => _startColor = value;
    }

    public Color endColor
    {
        get => _endColor;
        set => _endColor = value;
    }

    public bool useWorldSpace
    {
        get => _useWorldSpace;
        set => _useWorldSpace = value;
    }

    /// <summary>The points without copying, for drawing.</summary>
    public ReadOnlySpan<Vector3> PositionSpan => _positions;

    /// <summary>The box around the points (in world space) grown by half the wider end.</summary>
    public override Bounds bounds
    {
        get
        {
            if (_positions.Length == 0)
            {
                return new Bounds(Transform.Position, Vector3.Zero);
            }
            var toWorld = _useWorldSpace ? Matrix4x4.Identity : Transform.LocalToWorldMatrix;
            var first = Vector3.Transform(_positions[0], toWorld);
            var box = new Bounds(first, Vector3.Zero);
            foreach (var p in _positions)
            {
                box = box.Encapsulate(Vector3.Transform(p, toWorld));
            }
            return box.Expand(Math.Max(_startWidth, _endWidth));
        }
    }

    public void SetPosition(int index, Vector3 position) => _positions[CheckIndex(index)] = position;

    public Vector3 GetPosition(int index) => _positions[CheckIndex(index)];

    /// <summary>Replaces the points with a copy of <paramref name="positions"/>.</summary>
    public void SetPositions(Vector3[] positions)
    {
        ArgumentNullException.ThrowIfNull(positions);
        _positions = (Vector3[])positions.Clone();
    }

    /// <summary>Copies as many points as fit into <paramref name="positions"/>; returns how many.</summary>
    public int GetPositions(Vector3[] positions)
    {
        ArgumentNullException.ThrowIfNull(positions);
        var n = Math.Min(positions.Length, _positions.Length);
        Array.Copy(_positions, positions, n);
        return n;
    }

    internal override bool TryGetGeometry(out Mesh? mesh, out Matrix4x4 localToWorld)
    {
        mesh = null;
        localToWorld = _useWorldSpace ? Matrix4x4.Identity : Transform.LocalToWorldMatrix;
        return _positions.Length >= 2;
    }

    private int CheckIndex(int index) =>
        (uint)index < (uint)_positions.Length ? index : throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {_positions.Length} points.");
}
