using System.Numerics;
using Engine.CanvasUI;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// The rendering model of one engine: enabled cameras in drawing order, enabled renderers and
/// lights, shaders by name, ambient light and lightmaps, the frame contributors; and the
/// preparation of each frame's draw lists for the backend. Main thread.
/// </summary>
public sealed class RenderWorld
{
    private readonly List<Camera> _cameras = [];
    private readonly List<Renderer> _renderers = [];
    private readonly List<Light> _lights = [];
    private readonly RenderFrame _frame;
    private readonly FrameWriter _writer;

    internal RenderWorld()
    {
        _frame = new RenderFrame();
        _writer = new FrameWriter(_frame);
        Contributors = [Canvases];
    }

    /// <summary>Enabled cameras, lowest depth first (drawn first); equal depths in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>Enabled renderers, in no particular order.</summary>
    public IReadOnlyList<Renderer> Renderers => _renderers;

    internal ShaderRegistry Shaders { get; } = new();

    internal CanvasRegistry Canvases { get; } = new();

    /// <summary>Asked for their UI batches in this order once the passes of a frame are prepared.</summary>
    internal List<IFrameContributor> Contributors { get; }

    internal Color AmbientLight { get; set; } = new(0.4f, 0.4f, 0.4f);

    internal LightmapData[] Lightmaps { get; set; } = [];

    /// <summary>
    /// Builds this frame's passes: for every enabled camera in order, the renderers on a layer it
    /// shows whose bounds reach into its view, once per material, sorted by <see cref="DrawOrder"/>;
    /// then the UI batches of every contributor in turn.
    /// </summary>
    internal RenderFrame Prepare()
    {
        var frame = _frame;
        frame.Reset();
        frame.AmbientLight = AmbientLight;
        frame.Time = Loop.Time.time;
        var light = _lights.Count > 0 ? _lights[0] : null;
        frame.LightDirection = light?.Transform.Forward ?? Vector3.UnitZ;
        frame.LightColor = light is null ? Color.black : Scale(light.color, light.intensity);
        foreach (var camera in _cameras)
        {
            var target = camera.targetTexture;
            if (target is { IsDestroyed: true })
            {
                continue;
            }
            var viewport = camera.pixelRect;
            if (viewport.width <= 0f || viewport.height <= 0f)
            {
                continue;
            }
            var pass = frame.NextPass();
            pass.Begin(camera, target, viewport);
            Collect(pass);
        }
        _writer.IsOpen = true;
        try
        {
            // By index: a contributor may add another one, which then contributes to this frame too.
            for (var i = 0; i < Contributors.Count; i++)
            {
                Contributors[i].Contribute(_writer);
            }
        }
        finally
        {
            _writer.IsOpen = false;
        }
        return frame;
    }

    private void Collect(CameraPass pass)
    {
        var camera = pass.Camera;
        var frustum = new Frustum(pass.WorldToCamera * pass.Projection);
        var forward = camera.Transform.Forward;
        var items = pass.ItemList;
        foreach (var renderer in _renderers)
        {
            if (!camera.Shows(renderer.SceneObject.Layer) || !renderer.TryGetGeometry(out var mesh, out var localToWorld))
            {
                continue;
            }
            var bounds = renderer.bounds;
            if (!frustum.Overlaps(bounds))
            {
                continue;
            }
            var depth = Vector3.Dot(bounds.center - pass.Position, forward);
            var materials = renderer.MaterialSpan;
            for (var m = 0; m < materials.Length; m++)
            {
                if (materials[m] is { IsDestroyed: false } material)
                {
                    items.Add(new DrawItem(renderer, material, m, mesh, localToWorld, material.renderQueue, depth));
                }
            }
        }
        items.Sort(DrawOrder.Comparison);
    }

    internal void Add(Camera camera)
    {
        _cameras.Insert(InsertionPoint(camera.depth), camera);
    }

    internal void Remove(Camera camera) => _cameras.Remove(camera);

    /// <summary>Moves a camera whose depth changed to its place, after the others of its depth.</summary>
    internal void Reorder(Camera camera)
    {
        if (_cameras.Remove(camera))
        {
            Add(camera);
        }
    }

    internal void Add(Renderer renderer)
    {
        renderer.RenderSlot = _renderers.Count;
        _renderers.Add(renderer);
    }

    internal void Remove(Renderer renderer)
    {
        var slot = renderer.RenderSlot;
        if (slot < 0)
        {
            return;
        }
        // Order does not matter (draws are sorted), so the last renderer takes the freed place.
        var last = _renderers[^1];
        _renderers[slot] = last;
        last.RenderSlot = slot;
        _renderers.RemoveAt(_renderers.Count - 1);
        renderer.RenderSlot = -1;
    }

    internal void Add(Light light) => _lights.Add(light);

    internal void Remove(Light light) => _lights.Remove(light);

    private int InsertionPoint(float depth)
    {
        var i = _cameras.Count;
        while (i > 0 && _cameras[i - 1].depth > depth)
        {
            i--;
        }
        return i;
    }

    private static Color Scale(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);
}
