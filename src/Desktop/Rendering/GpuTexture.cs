using Raylib_cs;
using EngineRenderTexture = Engine.Rendering.RenderTexture;
using EngineTexture = Engine.Rendering.Texture;
using EngineTexture2D = Engine.Rendering.Texture2D;

namespace Desktop.Rendering;

/// <summary>
/// One engine texture on the GPU: a <see cref="EngineTexture2D"/>'s pixels (uploaded again when its
/// version changes; rows bottom first, as OpenGL takes them, so texture coordinate (0, 0) is the
/// bottom left), or a <see cref="EngineRenderTexture"/>'s colour and depth buffers. Bilinear,
/// repeating. Needs the GL context; main thread.
/// </summary>
internal sealed class GpuTexture : IDisposable
{
    private readonly RenderTexture2D? _target;

    private GpuTexture(Texture2D texture, RenderTexture2D? target, int version)
    {
        Texture = texture;
        _target = target;
        Version = version;
    }

    /// <summary>What shaders sample.</summary>
    public Texture2D Texture { get; }

    /// <summary>The framebuffer of a render texture.</summary>
    public RenderTexture2D Target => _target ?? throw new InvalidOperationException("Not a render texture.");

    public int Version { get; private set; }

    public static GpuTexture Upload(EngineTexture source)
    {
        if (source is EngineRenderTexture renderTexture)
        {
            var target = Raylib.LoadRenderTexture(renderTexture.width, renderTexture.height);
            Configure(target.Texture);
            return new GpuTexture(target.Texture, target, source.Version);
        }
        var texture = UploadPixels((EngineTexture2D)source);
        Configure(texture);
        return new GpuTexture(texture, null, source.Version);
    }

    /// <summary>The copy, up to date: pixels of the same size rewritten in place, else (after disposing it) a new upload.</summary>
    public static unsafe GpuTexture Refreshed(EngineTexture source, GpuTexture gpu)
    {
        if (gpu.Version == source.Version)
        {
            return gpu;
        }
        if (source is EngineTexture2D pixels && gpu._target is null && gpu.Texture.Width == pixels.width && gpu.Texture.Height == pixels.height)
        {
            fixed (byte* data = pixels.PixelSpan)
            {
                Rlgl.UpdateTexture(gpu.Texture.Id, 0, 0, pixels.width, pixels.height, PixelFormat.UncompressedR8G8B8A8, data);
            }
            gpu.Version = source.Version;
            return gpu;
        }
        gpu.Dispose();
        return Upload(source);
    }

    public void Dispose()
    {
        if (_target is { } target)
        {
            Raylib.UnloadRenderTexture(target);
        }
        else
        {
            Raylib.UnloadTexture(Texture);
        }
    }

    private static unsafe Texture2D UploadPixels(EngineTexture2D source)
    {
        fixed (byte* pixels = source.PixelSpan)
        {
            var id = Rlgl.LoadTexture(pixels, source.width, source.height, PixelFormat.UncompressedR8G8B8A8, 1);
            return new Texture2D { Id = id, Width = source.width, Height = source.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
    }

    private static void Configure(Texture2D texture)
    {
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
    }
}
