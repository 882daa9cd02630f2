using System.Numerics;
using Engine.Core;

namespace Widgets.Controls;

/// <summary>
/// Places its children on a grid of <see cref="cellWidth"/> × <see cref="cellHeight"/> cells from
/// its origin (right and down), <see cref="maxPerLine"/> to a row or column (0: one line), in
/// child order or by name (<see cref="sorted"/>), skipping inactive children when
/// <see cref="hideInactive"/>. Repositions when it starts and in the frame after
/// <see cref="repositionNow"/> is set; <see cref="Reposition"/> does it at once. Main thread.
/// </summary>
public sealed class WidgetGrid : Behaviour
{
    [SerializeField]
    private WidgetGridArrangement _arrangement;

    [SerializeField]
    private float _cellWidth = 200f;

    [SerializeField]
    private float _cellHeight = 200f;

    [SerializeField]
    private int _maxPerLine;

    [SerializeField]
    private bool _sorted;

    [SerializeField]
    private bool _hideInactive = true;

    /// <summary>Reposition in the next Update.</summary>
    public bool repositionNow;

    /// <summary>Called after every reposition; not copied with the object.</summary>
    [NonSerialized]
    public Action? onReposition;

    public WidgetGridArrangement arrangement
    {
        get => _arrangement;
        set => _arrangement = value;
    }

    public float cellWidth
    {
        get => _cellWidth;
        set => _cellWidth = value;
    }

    public float cellHeight
    {
        get => _cellHeight;
        set => _cellHeight = value;
    }

    public int maxPerLine
    {
        get => _maxPerLine;
        set => _maxPerLine = Math.Max(0, value);
    }

    public bool sorted
    {
        get => _sorted;
        set => _sorted = value;
    }

    public bool hideInactive
    {
        get => _hideInactive;
        set => _hideInactive = value;
    }

    /// <summary>The children placed, in placing order.</summary>
    public List<Transform> GetChildList()
    {
        var children = Transform.Children.Where(c => !_hideInactive || c.SceneObject.ActiveSelf).ToList();
        if (_sorted)
        {
            children.Sort(static (a, b) => string.CompareOrdinal(a.SceneObject.Name, b.SceneObject.Name));
        }
        return children;
    }

    public void Reposition()
    {
        repositionNow = false;
        var children = GetChildList();
        for (var i = 0; i < children.Count; i++)
        {
            var (along, across) = _maxPerLine > 0 ? (i % _maxPerLine, i / _maxPerLine) : (i, 0);
            var (column, row) = _arrangement == WidgetGridArrangement.Horizontal ? (along, across) : (across, along);
            var t = children[i];
            t.LocalPosition = new Vector3(column * _cellWidth, -row * _cellHeight, t.LocalPosition.Z);
        }
        onReposition?.Invoke();
    }

    protected override void Start() => Reposition();

    protected override void Update()
    {
        if (repositionNow)
        {
            Reposition();
        }
    }
}
