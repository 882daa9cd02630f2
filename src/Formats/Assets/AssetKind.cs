namespace Engine.Assets;

/// <summary>What an asset file holds, and so which engine object it becomes when the engine loads it.</summary>
public enum AssetKind
{
    /// <summary>Raw bytes and their text: <c>TextAsset</c>.</summary>
    Text,

    /// <summary>A PNG or JPEG image: <c>Texture2D</c> (also loadable as a whole-image <c>Sprite</c>).</summary>
    Texture,

    /// <summary>TrueType or OpenType font data, or a collection: <c>Font</c>.</summary>
    Font,

    /// <summary>A WAV or Ogg Vorbis sound: <c>AudioClip</c>.</summary>
    Audio,

    /// <summary>A material description (JSON): <c>Material</c>.</summary>
    Material,

    /// <summary>A mesh description (JSON): <c>Mesh</c>.</summary>
    Mesh,

    /// <summary>A scene-object tree (JSON): a template <c>SceneObject</c>, or one of its root's components.</summary>
    Template,

    /// <summary>A scene description (JSON); lives only in scene bundles.</summary>
    Scene,

    /// <summary>Field values of a <c>SettingsAsset</c> type (JSON), read onto the type the caller asks for.</summary>
    Settings,

    /// <summary>The bundle manifest: <c>AssetBundleManifest</c>.</summary>
    Manifest,

    /// <summary>An animation clip description (JSON): <c>AnimationClip</c>.</summary>
    AnimationClip,

    /// <summary>An animation controller description (JSON): <c>AnimatorController</c>.</summary>
    AnimatorController,

    /// <summary>A shader description (JSON) with GLSL sources: <c>Shader</c>, findable by name once loaded.</summary>
    Shader,
}
