using Engine.Loop;

namespace Engine.Platform;

/// <summary>
/// Named quality levels and what each asks of the renderer: the multisample anti-aliasing of the
/// window (<see cref="antiAliasing"/>). The desktop chooses the starting level from the graphics
/// device (<see cref="DefaultLevelFor"/>). Main thread.
/// </summary>
public static class QualitySettings
{
    /// <summary>The level a device starts at when it renders in software: no multisampling.</summary>
    public const int SoftwareRendererLevel = 2;

    /// <summary>The level a hardware device starts at.</summary>
    public const int HardwareRendererLevel = 3;

    private static readonly string[] _names = ["Very Low", "Low", "Medium", "High", "Very High", "Ultra"];

    /// <summary>Samples per pixel of each level, 0 for none.</summary>
    private static readonly int[] _antiAliasing = [0, 0, 0, 4, 4, 4];

    /// <summary>Renderer names of OpenGL implementations that rasterise on the processor.</summary>
    private static readonly string[] _softwareRenderers = ["llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "basic render"];

    public static IReadOnlyList<string> names => _names;

    /// <summary>Raised with the new level after it changed.</summary>
    public static event Action<int>? levelChanged
    {
        add => EngineLoop.Current.World.QualityLevelChanged += value;
        remove => EngineLoop.Current.World.QualityLevelChanged -= value;
    }

    /// <summary>Multisample anti-aliasing samples of the current level (0, or 4).</summary>
    public static int antiAliasing => AntiAliasingOf(GetQualityLevel());

    public static int GetQualityLevel() => EngineLoop.Current.World.QualityLevel;

    /// <summary>Sets the level, clamped to the named ones. The desktop applies every change at once, expensive or not.</summary>
    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        _ = applyExpensiveChanges;
        EngineLoop.Current.World.SetQualityLevel(Math.Clamp(index, 0, _names.Length - 1));
    }

    /// <summary>The anti-aliasing samples of <paramref name="level"/> (clamped to the named levels).</summary>
    public static int AntiAliasingOf(int level) => _antiAliasing[Math.Clamp(level, 0, _names.Length - 1)];

    /// <summary>The starting level for a graphics device by its renderer name: without multisampling on a software renderer.</summary>
    public static int DefaultLevelFor(string graphicsDeviceName) =>
        IsSoftwareRenderer(graphicsDeviceName) ? SoftwareRendererLevel : HardwareRendererLevel;

    public static bool IsSoftwareRenderer(string graphicsDeviceName)
    {
        ArgumentNullException.ThrowIfNull(graphicsDeviceName);
        return _softwareRenderers.Any(name => graphicsDeviceName.Contains(name, StringComparison.OrdinalIgnoreCase));
    }
}
