using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// A frame's drawing as the engine hands it to the render backend: one pass per camera in
/// drawing order, the UI overlays, and the lighting. The engine reuses this object every frame, so a backend reads
/// it during <see cref="Backends.IRenderBackend.Render"/> and keeps nothing of it.
/// </summary>
public sealed class RenderFrame
{
    private readonly List<CameraPass> _passes = [];
    private readonly List<UiBatch> _overlays = [];
    private int _used;

    internal RenderFrame()
    {
    }

    /// <summary>The passes of this frame, in drawing order.</summary>
    public ReadOnlySpan<CameraPass> Passes => CollectionsMarshal.AsSpan(_passes)[.._used];

    /// <summary>The UI drawn over every pass, in this order (screen pixels, origin at the bottom left): the screen overlay canvases.</summary>
    public ReadOnlySpan<UiBatch> Overlays => CollectionsMarshal.AsSpan(_overlays);

    public Color AmbientLight { get; internal set; }

    /// <summary>Direction the main directional light shines in (unit length), world space.</summary>
    public Vector3 LightDirection { get; internal set; }

    /// <summary>Colour times intensity of the main directional light; black when there is none.</summary>
    public Color LightColor { get; internal set; }

    /// <summary>The game time of the frame (<see cref="Loop.Time.time"/>), for shaders that move by themselves.</summary>
    public float Time { get; internal set; }

    internal List<UiBatch> OverlayList => _overlays;

    internal void Reset()
    {
        _used = 0;
        _overlays.Clear();
    }

    internal CameraPass NextPass()
    {
        if (_used == _passes.Count)
        {
            _passes.Add(new CameraPass());
        }
        return _passes[_used++];
    }
}
