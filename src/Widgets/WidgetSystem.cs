using Engine.Loop;
using Engine.Rendering;
using Widgets.Events;

namespace Widgets;

/// <summary>
/// The widget toolkit's state for one engine: its enabled panels and widget cameras, the draw
/// calls built this frame and the pointer's current targets. One per engine run, in its
/// services, so that a new engine (each test makes its own) starts clean. Main thread.
/// </summary>
internal sealed class WidgetSystem
{
    /// <summary>Made for the running engine, whose frames then draw its draw calls.</summary>
    public WidgetSystem() => FrameContributors.Add(new WidgetFrameContributor(this));

    public List<WidgetPanel> Panels { get; } = [];

    public List<WidgetCamera> Cameras { get; } = [];

    public List<WidgetDrawCall> DrawCalls { get; } = [];

    /// <summary>The frame whose draw calls are built; -1 before the first.</summary>
    public int BuiltFrame { get; set; } = -1;

    public WidgetPointer Pointer { get; } = new();

    public static WidgetSystem Current => EngineLoop.Current.Services.GetOrAdd<WidgetSystem>();
}
