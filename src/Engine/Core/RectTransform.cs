using System.Numerics;
using Engine.Gui;

namespace Engine.Core;

/// <summary>
/// The transform of a canvas UI element: a rectangle placed relative to its parent's rectangle.
/// The anchors (<see cref="anchorMin"/>, <see cref="anchorMax"/>, fractions of the parent's
/// rectangle) give the reference points; <see cref="sizeDelta"/> is the size beyond the distance
/// between the anchors; <see cref="pivot"/> (fractions of its own rectangle) is the point placed at
/// <see cref="anchoredPosition"/> from the pivot-weighted anchor reference, and the point it turns
/// and scales about. Anchors, pivot, anchored position and size delta are the stored values: the
/// local position's x and y follow from them and move along when the parent's rectangle changes;
/// moving the transform by its position instead changes the anchored position. Without a parent
/// rectangle (a root, or a parent without one) the parent counts as an empty rectangle at its origin.
/// Rectangles are in the transform's own plane, x right and y up, origin at the pivot. Main thread.
/// </summary>
public sealed class RectTransform : Transform
{
    [SerializeField]
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    [SerializeField]
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    [SerializeField]
    private Vector2 _anchoredPosition;
    [SerializeField]
    private Vector2 _sizeDelta = new(100f, 100f);
    [SerializeField]
    private Vector2 _pivot = new(0.5f, 0.5f);

    internal RectTransform()
    {
    }

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set
        {
            if (_anchorMin == value)
            {
                return;
            }
            _anchorMin = value;
            OnPlacementChanged();
        }
    }

    public Vector2 anchorMax
    {
        get => _anchorMax;
        set
        {
            if (_anchorMax == value)
            {
                return;
            }
            _anchorMax = value;
            OnPlacementChanged();
        }
    }

    public Vector2 pivot
    {
        get => _pivot;
        set
        {
            if (_pivot == value)
            {
                return;
            }
            _pivot = value;
            OnPlacementChanged();
        }
    }

    /// <summary>The pivot's offset from the anchor reference point, in the parent's units.</summary>
    public Vector2 anchoredPosition
    {
        get => _anchoredPosition;
        set
        {
            _anchoredPosition = value;
            PlaceInParent();
        }
    }

    /// <summary>The anchored position with the local position's z.</summary>
    public Vector3 anchoredPosition3D
    {
        get => new(_anchoredPosition, LocalPosition.Z);
        set
        {
            _anchoredPosition = new Vector2(value.X, value.Y);
            SetLocalPositionQuietly(new Vector3(AnchorReference() + _anchoredPosition, value.Z));
        }
    }

    /// <summary>The size beyond the distance between the anchors (the whole size when the anchors meet).</summary>
    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set
        {
            if (_sizeDelta == value)
            {
                return;
            }
            _sizeDelta = value;
            ChildrenFollow();
        }
    }

    /// <summary>The lower left corner's offset from the lower left anchor.</summary>
    public Vector2 offsetMin
    {
        get => _anchoredPosition - (_sizeDelta * _pivot);
        set
        {
            var shift = value - offsetMin;
            _sizeDelta -= shift;
            _anchoredPosition += shift * (Vector2.One - _pivot);
            PlaceInParent();
            ChildrenFollow();
        }
    }

    /// <summary>The upper right corner's offset from the upper right anchor.</summary>
    public Vector2 offsetMax
    {
        get => _anchoredPosition + (_sizeDelta * (Vector2.One - _pivot));
        set
        {
            var shift = value - offsetMax;
            _sizeDelta += shift;
            _anchoredPosition += shift * _pivot;
            PlaceInParent();
            ChildrenFollow();
        }
    }

    /// <summary>The rectangle in its own plane: origin at the pivot, x right, y up.</summary>
    public Rect rect
    {
        get
        {
            var size = (ParentRect().size * (_anchorMax - _anchorMin)) + _sizeDelta;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Makes the size along <paramref name="axis"/> <paramref name="size"/>, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var i = (int)axis;
        var d = _sizeDelta;
        var stretch = ParentRect().size * (_anchorMax - _anchorMin);
        d[i] = size - stretch[i];
        sizeDelta = d;
    }

    /// <summary>Fills <paramref name="corners"/> (4) with the corners in its own space: lower left, upper left, upper right, lower right.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }
        var r = rect;
        corners[0] = new Vector3(r.x, r.y, 0f);
        corners[1] = new Vector3(r.x, r.y + r.height, 0f);
        corners[2] = new Vector3(r.x + r.width, r.y + r.height, 0f);
        corners[3] = new Vector3(r.x + r.width, r.y, 0f);
    }

    /// <summary>As <see cref="GetLocalCorners"/>, in world space.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        GetLocalCorners(corners);
        var toWorld = LocalToWorldMatrix;
        for (var i = 0; i < 4; i++)
        {
            corners[i] = Vector3.Transform(corners[i], toWorld);
        }
    }

    /// <summary>Puts the local position's x and y where the stored values say, relative to the parent's rectangle.</summary>
    internal void PlaceInParent() => SetLocalPositionQuietly(new Vector3(AnchorReference() + _anchoredPosition, LocalPosition.Z));

    /// <summary>Takes the anchored position from where the transform is now (it just became a rectangle); children stay in place.</summary>
    internal void AdoptLocalPosition()
    {
        OnLocalPositionSet();
        foreach (var child in Children)
        {
            if (child is RectTransform r)
            {
                r.OnLocalPositionSet();
            }
        }
    }

    private protected override void OnLocalPositionSet()
    {
        var local = LocalPosition;
        _anchoredPosition = new Vector2(local.X, local.Y) - AnchorReference();
    }

    private protected override void OnParentChangedInPlace() => PlaceInParent();

    private void OnPlacementChanged()
    {
        PlaceInParent();
        ChildrenFollow();
    }

    /// <summary>Children are placed relative to this rectangle, which changed.</summary>
    private void ChildrenFollow()
    {
        foreach (var child in Children)
        {
            if (child is RectTransform r)
            {
                r.PlaceInParent();
                // A child's own rectangle depends on this one only when its anchors stretch.
                if (r._anchorMin != r._anchorMax)
                {
                    r.ChildrenFollow();
                }
            }
        }
    }

    /// <summary>The pivot-weighted point between the anchors, in the parent's space.</summary>
    private Vector2 AnchorReference()
    {
        var parent = ParentRect();
        var anchor = _anchorMin + ((_anchorMax - _anchorMin) * _pivot);
        return parent.min + (parent.size * anchor);
    }

    private Rect ParentRect() => Parent is RectTransform p ? p.rect : default;
}
