using Engine.Core;
using Engine.Rendering;

namespace Mirel;

/// <summary>
/// Shows one sprite of an atlas on the picture quad of its object's mesh: the first four vertices
/// of the <see cref="MeshFilter"/>'s own mesh (bottom left, top left, top right, bottom right of
/// the picture) get the corners of the sprite's rectangle in the atlas texture, through
/// <see cref="MeshFilterExtensions.SetMeshUV"/>, so only this object changes. Applies
/// <see cref="spriteName"/> when it wakes; <see cref="SetSprite"/> switches it later (the tiles'
/// faces, the turn lamp of the compass). The material must sample the atlas's texture. Main thread.
/// </summary>
public sealed class MeshSprite : Behaviour
{
    /// <summary>Vertices 0 to 3 carry the picture.</summary>
    public const int QuadVertices = 4;

    public TextureAtlas? atlas;

    public string spriteName = string.Empty;

    /// <summary>Shows the sprite <paramref name="name"/>; false (logged, texture coordinates unchanged) when the atlas, its texture, the sprite or the mesh is missing.</summary>
    public bool SetSprite(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var filter = GetComponent<MeshFilter>();
        var uv = atlas is null ? null : QuadUV(atlas, name);
        if (uv is null || filter is null || filter.sharedMesh is not { vertexCount: >= QuadVertices })
        {
            Log.Warning("MeshSprite on {0}: cannot show sprite '{1}' (atlas, sprite or a mesh of four or more vertices missing)", SceneObject.Name, name);
            return false;
        }
        spriteName = name;
        filter.SetMeshUV(uv);
        return true;
    }

    /// <summary>
    /// The texture coordinates of the sprite's rectangle as changes of vertices 0 to 3 (bottom left,
    /// top left, top right, bottom right), or null when the atlas has no such sprite or no texture.
    /// </summary>
    public static UVData[]? QuadUV(TextureAtlas atlas, string name)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        ArgumentNullException.ThrowIfNull(name);
        if (atlas.GetSprite(name) is not { } sprite)
        {
            return null;
        }
        var (w, h) = ((float)sprite.texture.width, (float)sprite.texture.height);
        var r = sprite.rect;
        var (left, bottom, right, top) = (r.x / w, r.y / h, (r.x + r.width) / w, (r.y + r.height) / h);
        return [new UVData(0, left, bottom), new UVData(1, left, top), new UVData(2, right, top), new UVData(3, right, bottom)];
    }

    protected override void Awake()
    {
        if (spriteName.Length > 0)
        {
            SetSprite(spriteName);
        }
    }
}
