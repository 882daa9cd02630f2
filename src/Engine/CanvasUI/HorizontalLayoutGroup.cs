using System.Numerics;
using Engine.Core;

namespace Engine.CanvasUI;

/// <summary>
/// Lays out the rectangles of its active children in a row, left to right, inside its own
/// rectangle less <see cref="padding"/>, <see cref="spacing"/> apart. A child's width and height
/// are its layout sizes when the group controls them (<see cref="childControlWidth"/>,
/// <see cref="childControlHeight"/>), else its own size. Widths go from minimum to preferred as
/// room allows; room beyond the preferred widths goes to flexible children (every child is
/// flexible with <see cref="childForceExpandWidth"/>), or else moves the row by
/// <see cref="childAlignment"/>. Across, each child takes the inner height when flexible (or
/// forced to expand), else its preferred height, and is aligned in it. Children are anchored to
/// the group's upper left corner. As a layout element the group reports the row's sizes with the
/// padding. The layout pass runs it in the render phase.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public sealed class HorizontalLayoutGroup : Behaviour, ILayoutElement, ILayoutController
{
    [SerializeField]
    private RectOffset _padding = new();
    [SerializeField]
    private float _spacing;
    [SerializeField]
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    [SerializeField]
    private bool _childControlWidth = true;
    [SerializeField]
    private bool _childControlHeight = true;
    [SerializeField]
    private bool _childForceExpandWidth = true;
    [SerializeField]
    private bool _childForceExpandHeight = true;

    private readonly List<RectTransform> _children = [];
    private Vector2 _totalMin;
    private Vector2 _totalPreferred;
    private Vector2 _totalFlexible;

    public RectOffset padding
    {
        get => _padding;
        set => _padding = value ?? throw new ArgumentNullException(nameof(value));
    }

    public float spacing
    {
        get => _spacing;
        set => _spacing = value;
    }

    public TextAnchor childAlignment
    {
        get => _childAlignment;
        set => _childAlignment = value;
    }

    public bool childControlWidth
    {
        get => _childControlWidth;
        set => _childControlWidth = value;
    }

    public bool childControlHeight
    {
        get => _childControlHeight;
        set => _childControlHeight = value;
    }

    public bool childForceExpandWidth
    {
        get => _childForceExpandWidth;
        set => _childForceExpandWidth = value;
    }

    public bool childForceExpandHeight
    {
        get => _childForceExpandHeight;
        set => _childForceExpandHeight = value;
    }

    public RectTransform rectTransform => (RectTransform)Transform;

    public float minWidth => _totalMin.X;

    public float preferredWidth => _totalPreferred.X;

    public float flexibleWidth => _totalFlexible.X;

    public float minHeight => _totalMin.Y;

    public float preferredHeight => _totalPreferred.Y;

    public float flexibleHeight => _totalFlexible.Y;

    public void CalculateLayoutInputHorizontal()
    {
        CollectChildren();
        Calculate(RectAxis.Horizontal);
    }

    public void CalculateLayoutInputVertical() => Calculate(RectAxis.Vertical);

    public void SetLayoutHorizontal() => Arrange(RectAxis.Horizontal);

    public void SetLayoutVertical() => Arrange(RectAxis.Vertical);

    private void CollectChildren()
    {
        _children.Clear();
        foreach (var child in Transform.Children)
        {
            if (child is RectTransform rect && child.SceneObject.ActiveInHierarchy)
            {
                _children.Add(rect);
            }
        }
    }

    private void Calculate(RectAxis axis)
    {
        var i = (int)axis;
        float edges = Edges(axis);
        var totalMin = edges;
        var totalPreferred = edges;
        var totalFlexible = 0f;
        foreach (var child in _children)
        {
            var (min, preferred, flexible) = ChildSizes(child, axis);
            if (axis == RectAxis.Vertical)
            {
                totalMin = Math.Max(min + edges, totalMin);
                totalPreferred = Math.Max(preferred + edges, totalPreferred);
                totalFlexible = Math.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + _spacing;
                totalPreferred += preferred + _spacing;
                totalFlexible += flexible;
            }
        }
        if (axis == RectAxis.Horizontal && _children.Count > 0)
        {
            totalMin -= _spacing;
            totalPreferred -= _spacing;
        }
        _totalMin = With(_totalMin, i, totalMin);
        _totalPreferred = With(_totalPreferred, i, Math.Max(totalMin, totalPreferred));
        _totalFlexible = With(_totalFlexible, i, totalFlexible);
    }

    private void Arrange(RectAxis axis)
    {
        var i = (int)axis;
        var size = rectTransform.rect.size[i];
        var alignment = Alignment(axis);
        var control = axis == RectAxis.Horizontal ? _childControlWidth : _childControlHeight;
        if (axis == RectAxis.Vertical)
        {
            var inner = size - Edges(axis);
            foreach (var child in _children)
            {
                var (min, preferred, flexible) = ChildSizes(child, axis);
                var required = Math.Clamp(inner, min, flexible > 0f ? size : preferred);
                var start = StartOffset(axis, required);
                if (control)
                {
                    Place(child, axis, start, required);
                }
                else
                {
                    var own = child.sizeDelta[i];
                    Place(child, axis, start + ((required - own) * alignment), own);
                }
            }
            return;
        }

        var position = (float)_padding.left;
        var perFlexible = 0f;
        var surplus = size - _totalPreferred[i];
        if (surplus > 0f)
        {
            if (_totalFlexible[i] == 0f)
            {
                position = StartOffset(axis, _totalPreferred[i] - Edges(axis));
            }
            else
            {
                perFlexible = surplus / _totalFlexible[i];
            }
        }
        var towardsPreferred = _totalMin[i] != _totalPreferred[i] ? Math.Clamp((size - _totalMin[i]) / (_totalPreferred[i] - _totalMin[i]), 0f, 1f) : 0f;
        foreach (var child in _children)
        {
            var (min, preferred, flexible) = ChildSizes(child, axis);
            var childSize = min + ((preferred - min) * towardsPreferred) + (flexible * perFlexible);
            if (control)
            {
                Place(child, axis, position, childSize);
            }
            else
            {
                var own = child.sizeDelta[i];
                Place(child, axis, position + ((childSize - own) * alignment), own);
            }
            position += childSize + _spacing;
        }
    }

    /// <summary>A child's minimum, preferred and flexible size along <paramref name="axis"/>: its own size when not controlled.</summary>
    private (float Min, float Preferred, float Flexible) ChildSizes(RectTransform child, RectAxis axis)
    {
        var horizontal = axis == RectAxis.Horizontal;
        float min, preferred, flexible;
        if (horizontal ? _childControlWidth : _childControlHeight)
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        else
        {
            min = child.sizeDelta[(int)axis];
            preferred = min;
            flexible = 0f;
        }
        if (horizontal ? _childForceExpandWidth : _childForceExpandHeight)
        {
            flexible = Math.Max(flexible, 1f);
        }
        return (min, preferred, flexible);
    }

    /// <summary>Where content of <paramref name="required"/> size (padding excluded) starts, aligned in the room left.</summary>
    private float StartOffset(RectAxis axis, float required)
    {
        var room = rectTransform.rect.size[(int)axis] - (required + Edges(axis));
        return (axis == RectAxis.Horizontal ? _padding.left : _padding.top) + (room * Alignment(axis));
    }

    /// <summary>0 at the left (top), 0.5 centred, 1 at the right (bottom).</summary>
    private float Alignment(RectAxis axis) => axis == RectAxis.Horizontal ? (int)_childAlignment % 3 * 0.5f : (int)_childAlignment / 3 * 0.5f;

    private static Vector2 With(Vector2 v, int i, float value)
    {
        v[i] = value;
        return v;
    }

    private int Edges(RectAxis axis) => axis == RectAxis.Horizontal ? _padding.horizontal : _padding.vertical;

    /// <summary>Anchors the child to the upper left corner and puts its edge <paramref name="inset"/> from the left (top) edge, <paramref name="size"/> long.</summary>
    private static void Place(RectTransform child, RectAxis axis, float inset, float size)
    {
        var i = (int)axis;
        child.anchorMin = Vector2.UnitY;
        child.anchorMax = Vector2.UnitY;
        var sizeDelta = child.sizeDelta;
        sizeDelta[i] = size;
        child.sizeDelta = sizeDelta;
        var position = child.anchoredPosition;
        position[i] = axis == RectAxis.Horizontal ? inset + (size * child.pivot.X) : -inset - (size * (1f - child.pivot.Y));
        child.anchoredPosition = position;
    }
}
