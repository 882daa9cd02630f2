namespace Engine.Assets;

/// <summary>What an asset file holds, and so which engine object it becomes when loaded.</summary>
public enum AssetKind
{
    /// <summary>Raw bytes and their text: <see cref="TextAsset"/>.</summary>
    Text,

    /// <summary>A PNG or JPEG image: <see cref="Rendering.Texture2D"/> (also loadable as a whole-image <see cref="Rendering.Sprite"/>).</summary>
    Texture,

    /// <summary>TrueType or OpenType font data, or a collection: <see cref="Rendering.Font"/>.</summary>
    Font,

    /// <summary>A WAV or Ogg Vorbis sound: <see cref="Audio.AudioClip"/>.</summary>
    Audio,

    /// <summary>A material description (JSON): <see cref="Rendering.Material"/>.</summary>
    Material,

    /// <summary>A mesh description (JSON): <see cref="Rendering.Mesh"/>.</summary>
    Mesh,

    /// <summary>A scene-object tree (JSON): a template <see cref="Core.SceneObject"/>, or one of its root's components.</summary>
    Template,

    /// <summary>A scene description (JSON); lives only in scene bundles.</summary>
    Scene,

    /// <summary>Field values of a <see cref="SettingsAsset"/> type (JSON), read onto the type the caller asks for.</summary>
    Settings,

    /// <summary>The bundle manifest: <see cref="AssetBundleManifest"/>.</summary>
    Manifest,

    /// <summary>An animation clip description (JSON): <see cref="Animation.AnimationClip"/>.</summary>
    AnimationClip,

    /// <summary>An animation controller description (JSON): <see cref="Animation.AnimatorController"/>.</summary>
    AnimatorController,

    /// <summary>A shader description (JSON) with GLSL sources: <see cref="Rendering.Shader"/>, findable by name once loaded.</summary>
    Shader,
}
