using System.Text.Json;
using Engine.Assets;
using Engine.Scenes;

namespace Engine.Animation;

/// <summary>Reads ".anim" and ".controller" descriptions; malformed ones throw <see cref="TemplateFormatException"/> naming the place.</summary>
internal static class AnimationReader
{
    /// <summary>A clip: an object of its members (<c>length</c>, <c>frameRate</c>, <c>isLooping</c>).</summary>
    public static AnimationClip ReadClip(JsonElement root, string where, TemplateReader reader)
    {
        var clip = new AnimationClip();
        reader.Populate(clip, root, where);
        return clip;
    }

    /// <summary>A controller: <c>{ "clips": [ reference or inline clip, ... ] }</c>; a reference that cannot be resolved is left out (the reader warns).</summary>
    public static AnimatorController ReadController(JsonElement root, string where, TemplateReader reader)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new TemplateFormatException($"{where}: expected an object");
        }
        var clips = new List<AnimationClip>();
        foreach (var member in root.EnumerateObject())
        {
            var at = $"{where}.{member.Name}";
            if (member.Name != "clips")
            {
                throw new TemplateFormatException($"{at}: a controller has no member '{member.Name}'");
            }
            if (member.Value.ValueKind != JsonValueKind.Array)
            {
                throw new TemplateFormatException($"{at}: expected an array");
            }
            var i = 0;
            foreach (var item in member.Value.EnumerateArray())
            {
                var itemAt = $"{at}[{i++}]";
                if (AssetReference.TryParse(item, out _))
                {
                    if (reader.ReadValue(typeof(AnimationClip), item, itemAt) is AnimationClip referenced)
                    {
                        clips.Add(referenced);
                    }
                    continue;
                }
                var inline = ReadClip(item, itemAt, reader);
                if (string.IsNullOrEmpty(inline.Name))
                {
                    throw new TemplateFormatException($"{itemAt}: a clip written inline needs a \"name\"");
                }
                clips.Add(inline);
            }
        }
        return new AnimatorController(clips);
    }
}
