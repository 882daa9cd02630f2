using Engine.Animation;

namespace Mirel;

/// <summary>Pairs of (source clip, override clip) of an override controller, indexable by the source clip's name.</summary>
public sealed class ClipOverrideList : List<KeyValuePair<AnimationClip, AnimationClip?>>
{
    public ClipOverrideList(int capacity)
        : base(capacity)
    {
    }

    /// <summary>
    /// Reading: the first source clip of that name, or null. Writing: replaces the override of
    /// that pair (nothing when no source clip has the name).
    /// </summary>
    public AnimationClip? this[string name]
    {
        get
        {
            var i = FindIndex(p => p.Key.Name == name);
            return i < 0 ? null : this[i].Key;
        }
        set
        {
            var i = FindIndex(p => p.Key.Name == name);
            if (i >= 0)
            {
                this[i] = new(this[i].Key, value);
            }
        }
    }
}
