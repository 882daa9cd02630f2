using Engine.Core;
using Engine.Loop;

namespace Engine.Rendering;

/// <summary>
/// A named way of drawing: materials name their shader, and the render backend maps the name to
/// a GPU program. The engine's built-in shaders ("Unlit/Color", "Unlit/Texture",
/// "Unlit/Transparent", "Mobile/Diffuse") carry no source: each backend brings its own program
/// for them. Shaders that come with resources (".shader" assets, or <see cref="Create"/>) carry
/// GLSL sources for backends that compile GLSL. Main thread.
/// </summary>
public sealed class Shader : EngineObject
{
    /// <summary>Unlit, vertex colours times "_Color".</summary>
    public const string UnlitColor = "Unlit/Color";

    /// <summary>Unlit, "_MainTex" times "_Color" times vertex colours.</summary>
    public const string UnlitTexture = "Unlit/Texture";

    /// <summary>As <see cref="UnlitTexture"/>, alpha-blended, drawn in the transparent queue.</summary>
    public const string UnlitTransparent = "Unlit/Transparent";

    /// <summary>"_MainTex" times "_Color" times vertex colours, lit by the scene's directional light and ambient light.</summary>
    public const string MobileDiffuse = "Mobile/Diffuse";

    /// <summary>Queue of transparent geometry (drawn back to front after everything below <see cref="Material.TransparentQueueStart"/>).</summary>
    public const int TransparentQueue = 3000;

    private Shader(string name, int renderQueue, string? vertexSource, string? fragmentSource)
    {
        Name = name;
        this.renderQueue = renderQueue;
        this.vertexSource = vertexSource;
        this.fragmentSource = fragmentSource;
    }

    /// <summary>The queue of materials that do not set their own.</summary>
    public int renderQueue { get; }

    /// <summary>GLSL vertex stage, or null for a built-in shader.</summary>
    public string? vertexSource { get; }

    /// <summary>GLSL fragment stage, or null for a built-in shader.</summary>
    public string? fragmentSource { get; }

    public bool isBuiltIn => vertexSource is null;

    /// <summary>The shader of that name (the most recently made one of a name made more than once), or null.</summary>
    public static Shader? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return EngineLoop.CurrentOrNull?.World.Render.Shaders.Find(name);
    }

    /// <summary>
    /// Makes a shader with GLSL sources and makes it findable by name until it is destroyed.
    /// <paramref name="renderQueue"/> is from 0 to 5000.
    /// </summary>
    public static Shader Create(string name, int renderQueue, string vertexSource, string fragmentSource)
    {
        MainThread.AssertMainThread();
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(vertexSource);
        ArgumentNullException.ThrowIfNull(fragmentSource);
        Material.CheckQueue(renderQueue, allowShaderDefault: false);
        var shader = new Shader(name, renderQueue, vertexSource, fragmentSource);
        EngineLoop.Current.World.Render.Shaders.Add(shader);
        return shader;
    }

    internal static Shader BuiltIn(string name, int renderQueue) => new(name, renderQueue, null, null);

    internal override void DestroyNow()
    {
        EngineLoop.CurrentOrNull?.World.Render.Shaders.Remove(this);
        base.DestroyNow();
    }
}
