using Engine.Core;

namespace Engine.Rendering;

/// <summary>Names the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    [SerializeField]
    private Mesh? _sharedMesh;

    // The copy made for this filter alone (not copied with the object: a copy makes its own).
    private Mesh? _ownMesh;

    /// <summary>The mesh as an asset, possibly shared with other filters: changing it changes them all.</summary>
    public Mesh? sharedMesh
    {
        get => _sharedMesh;
        set => _sharedMesh = value;
    }

    /// <summary>
    /// This filter's own mesh: on first use a copy of the shared mesh (an empty mesh when there is
    /// none) replaces it, so changes reach this object alone. A mesh assigned here counts as the
    /// filter's own.
    /// </summary>
    public Mesh mesh
    {
        get
        {
            if (_ownMesh is null || !ReferenceEquals(_ownMesh, _sharedMesh))
            {
                _ownMesh = _sharedMesh is null ? new Mesh() : new Mesh(_sharedMesh);
                _sharedMesh = _ownMesh;
            }
            return _ownMesh;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _sharedMesh = value;
            _ownMesh = value;
        }
    }
}
