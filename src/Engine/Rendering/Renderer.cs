using System.Numerics;
using Engine.Core;
using Engine.Loop;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// Base of what cameras draw: while enabled and active, the renderer draws its geometry once per
/// material (a mesh has one set of triangles, so every material draws all of it). Materials are
/// shared assets; <see cref="material"/> and <see cref="materials"/> give this renderer copies of
/// its own, made on first use. Main thread.
/// </summary>
public abstract class Renderer : Behaviour
{
    [SerializeField]
    private Material?[] _sharedMaterials = [];
    [SerializeField]
    private int _lightmapIndex = -1;
    [SerializeField]
    private Vector4 _lightmapScaleOffset = new(1f, 1f, 0f, 0f);

    // Materials this renderer made or was given as its own; not copied with the object, so a
    // copy makes its own copies in turn.
    private readonly List<Material> _ownMaterials = [];

    /// <summary>The first material, or null.</summary>
    public Material? sharedMaterial
    {
        get => _sharedMaterials.Length > 0 ? _sharedMaterials[0] : null;
        set
        {
            if (_sharedMaterials.Length == 0)
            {
                _sharedMaterials = [value];
            }
            else
            {
                _sharedMaterials[0] = value;
            }
        }
    }

    /// <summary>A copy of the material list; assigning replaces it (with a copy of the array).</summary>
    public Material?[] sharedMaterials
    {
        get => (Material?[])_sharedMaterials.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _sharedMaterials = (Material?[])value.Clone();
        }
    }

    /// <summary>
    /// The first material as this renderer's own: on first use a copy of the shared one (named
    /// "... (Instance)") replaces it. A material assigned here counts as the renderer's own.
    /// Null when the renderer has no material.
    /// </summary>
    public Material? material
    {
        get => _sharedMaterials.Length > 0 ? Own(0) : null;
        set
        {
            sharedMaterial = value;
            Adopt(value);
        }
    }

    /// <summary>Every material as this renderer's own (see <see cref="material"/>); a copy of the list.</summary>
    public Material?[] materials
    {
        get
        {
            for (var i = 0; i < _sharedMaterials.Length; i++)
            {
                Own(i);
            }
            return sharedMaterials;
        }
        set
        {
            sharedMaterials = value;
            foreach (var m in value)
            {
                Adopt(m);
            }
        }
    }

    /// <summary>The world-space box around what the renderer draws.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>Index into <see cref="LightmapSettings.lightmaps"/>, or -1 for none.</summary>
    public int lightmapIndex
    {
        get => _lightmapIndex;
        set => _lightmapIndex = value;
    }

    /// <summary>Scale (x, y) and offset (z, w) of this renderer's rectangle in its lightmap.</summary>
    public Vector4 lightmapScaleOffset
    {
        get => _lightmapScaleOffset;
        set => _lightmapScaleOffset = value;
    }

    /// <summary>The materials without copying, for drawing.</summary>
    internal ReadOnlySpan<Material?> MaterialSpan => _sharedMaterials;

    /// <summary>Position in the render world's list while enabled, -1 otherwise.</summary>
    internal int RenderSlot { get; set; } = -1;

    /// <summary>
    /// Whether there is anything to draw this frame, and what: a mesh (null for geometry the
    /// backend builds itself, such as lines) with its local-to-world matrix.
    /// </summary>
    internal abstract bool TryGetGeometry(out Mesh? mesh, out Matrix4x4 localToWorld);

    protected internal override void OnEnable() => EngineLoop.Current.World.Render.Add(this);

    protected internal override void OnDisable() => EngineLoop.Current.World.Render.Remove(this);

    private Material? Own(int slot)
    {
        var current = _sharedMaterials[slot];
        if (current is null || _ownMaterials.Contains(current))
        {
            return current;
        }
        var copy = new Material(current) { Name = current.Name + " (Instance)" };
        _ownMaterials.Add(copy);
        _sharedMaterials[slot] = copy;
        return copy;
    }

    private void Adopt(Material? material)
    {
        if (material is not null && !_ownMaterials.Contains(material))
        {
            _ownMaterials.Add(material);
        }
    }
}
