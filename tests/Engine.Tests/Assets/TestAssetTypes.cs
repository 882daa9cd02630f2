using Engine.Assets;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Assets;

/// <summary>A component with asset fields, registered for templates by the tests that use it.</summary>
public sealed class AssetHolder : Behaviour
{
    public Texture2D? texture;
    public Material? material;
    public Sprite? sprite;
    public float speed;
}

/// <summary>Hosts the fibers of a test.</summary>
public sealed class FiberHost : Behaviour
{
}

/// <summary>A component type no test registers: templates must not be able to create it.</summary>
public sealed class NeverRegistered : Behaviour
{
}

public sealed class SoundSettings : SettingsAsset
{
    public float volume = 1f;
    public int channels = 8;
    public AudioClip? click;
}
