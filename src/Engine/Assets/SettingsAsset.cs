using Engine.Core;

namespace Engine.Assets;

/// <summary>
/// Base of settings assets: plain field values authored as JSON (an object of field name to
/// value, read like a template component's fields, asset references included) and loaded onto
/// the derived type the caller names, as in <c>Resources.Load&lt;SoundSettings&gt;("SoundSettings")</c>.
/// A derived type needs a parameterless constructor; its defaults stand for fields the file omits.
/// </summary>
public abstract class SettingsAsset : EngineObject
{
}
