using System.Numerics;
using Engine.Core;
using Engine.Loop;
using Engine.Rendering;

namespace Mirel.SceneFx;

/// <summary>
/// A lightning bolt from <see cref="start"/> to <see cref="target"/> on the line renderer beside
/// it: rebuilt every frame by recursive midpoint displacement with fresh random offsets, and left
/// as it is while the game's time scale is 0.
/// </summary>
public sealed class LineBone : Behaviour
{
    /// <summary>Each level of the recursion displaces by a tenth of the one above.</summary>
    public const float LevelFalloff = 10f;

    public float detail = 1f;
    public float displacement = 15f;
    public Transform? target;
    public Transform? start;
    public float xOffset;
    public float yOffset;
    public float zOffset;

    [NonSerialized]
    private LineRenderer? _lineRender;

    [NonSerialized]
    private List<Vector3> _linePosList = [];

    [NonSerialized]
    private Vector3[] _positions = [];

    /// <summary>The random source of the offsets, uniform in [0, 1).</summary>
    [NonSerialized]
    internal Func<float> random = Random.Shared.NextSingle;

    protected override void Awake()
    {
        _lineRender = GetComponent<LineRenderer>();
        _linePosList = [];
    }

    protected override void Update()
    {
        if (Time.timeScale == 0f)
        {
            return;
        }
        _linePosList.Clear();
        var end = target?.Position ?? Vector3.Zero;
        var from = start?.Position ?? Vector3.Zero;
        Subdivide(from, end, displacement);
        _linePosList.Add(end);
        if (_lineRender is null)
        {
            return;
        }
        if (_positions.Length != _linePosList.Count)
        {
            _positions = new Vector3[_linePosList.Count];
        }
        _linePosList.CopyTo(_positions);
        _lineRender.positionCount = _positions.Length;
        _lineRender.SetPositions(_positions);
    }

    private void Subdivide(Vector3 a, Vector3 b, float d)
    {
        if (d < detail)
        {
            _linePosList.Add(a);
            return;
        }
        var half = (a + b) * 0.5f;
        var x = half.X + xOffset + ((random() - 0.5f) * d);
        var y = half.Y + yOffset + ((random() - 0.5f) * d);
        var z = half.Z + zOffset + ((random() - 0.5f) * d);
        var m = new Vector3(x, y, z);
        Subdivide(a, m, d / LevelFalloff);
        Subdivide(m, b, d / LevelFalloff);
    }
}
