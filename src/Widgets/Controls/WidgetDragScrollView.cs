using System.Numerics;
using Engine.Core;
using Widgets.Events;

namespace Widgets.Controls;

/// <summary>
/// Makes a hit area of a scroll view's content drag and wheel-scroll that scroll view (the
/// nearest one above, unless <see cref="scrollView"/> names one). Main thread.
/// </summary>
public sealed class WidgetDragScrollView : Behaviour, IWidgetDragHandler, IWidgetScrollHandler
{
    [SerializeField]
    private WidgetScrollView? _scrollView;

    public WidgetScrollView? scrollView
    {
        get => _scrollView is { IsDestroyed: false } s ? s : _scrollView = GetComponentInParent<WidgetScrollView>();
        set => _scrollView = value;
    }

    void IWidgetDragHandler.OnDragStart()
    {
    }

    void IWidgetDragHandler.OnDrag(Vector2 delta) => scrollView?.Drag(delta);

    void IWidgetDragHandler.OnDragEnd() => scrollView?.EndDrag();

    void IWidgetScrollHandler.OnScroll(float delta) => scrollView?.Scroll(delta);
}
