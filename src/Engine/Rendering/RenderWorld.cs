namespace Engine.Rendering;

/// <summary>What the render backend draws: the enabled cameras in depth order and the enabled renderers.</summary>
public sealed class RenderWorld
{
    private readonly List<Camera> _cameras = [];
    private readonly List<MeshRenderer> _renderers = [];

    /// <summary>Enabled cameras, lowest depth first (drawn first).</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    internal void Add(Camera camera)
    {
        _cameras.Add(camera);
        SortCameras();
    }

    internal void Remove(Camera camera) => _cameras.Remove(camera);

    internal void SortCameras() => _cameras.Sort(static (a, b) => a.depth.CompareTo(b.depth));

    internal void Add(MeshRenderer renderer) => _renderers.Add(renderer);

    internal void Remove(MeshRenderer renderer) => _renderers.Remove(renderer);
}
