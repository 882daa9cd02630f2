namespace Engine.Animation;

/// <summary>
/// A controller that plays another controller's clips with some of them replaced. Its source
/// clips are the wrapped controller's clips when it was wrapped (or last set); an override of
/// null plays the source clip itself.
/// </summary>
public sealed class AnimatorOverrideController : RuntimeAnimatorController
{
    private readonly List<AnimationClip> _sources = [];
    private readonly Dictionary<AnimationClip, AnimationClip?> _overrides = new(ReferenceEqualityComparer.Instance);
    private RuntimeAnimatorController? _controller;

    public AnimatorOverrideController(RuntimeAnimatorController? controller)
    {
        runtimeAnimatorController = controller;
    }

    /// <summary>The wrapped controller; setting it takes its clips as the sources and drops every override.</summary>
    public RuntimeAnimatorController? runtimeAnimatorController
    {
        get => _controller;
        set
        {
            _controller = value;
            _sources.Clear();
            _overrides.Clear();
            if (value is not null)
            {
                _sources.AddRange(value.animationClips);
            }
        }
    }

    /// <summary>How many source clips can be overridden.</summary>
    public int overridesCount => _sources.Count;

    /// <summary>The override of a source clip (null: none, or not a source clip); setting it for a clip that is no source does nothing.</summary>
    public AnimationClip? this[AnimationClip original]
    {
        get
        {
            ArgumentNullException.ThrowIfNull(original);
            return _overrides.GetValueOrDefault(original);
        }
        set
        {
            ArgumentNullException.ThrowIfNull(original);
            if (_sources.Contains(original))
            {
                _overrides[original] = value;
            }
        }
    }

    /// <summary>The override of the first source clip of that name.</summary>
    public AnimationClip? this[string name]
    {
        get => Source(name) is { } source ? this[source] : null;
        set
        {
            if (Source(name) is { } source)
            {
                this[source] = value;
            }
        }
    }

    public override AnimationClip[] animationClips => [.. _sources.Select(s => _overrides.GetValueOrDefault(s) ?? s)];

    /// <summary>Fills <paramref name="overrides"/> (cleared first) with every source clip and its override, in source order.</summary>
    public void GetOverrides(List<KeyValuePair<AnimationClip, AnimationClip?>> overrides)
    {
        ArgumentNullException.ThrowIfNull(overrides);
        overrides.Clear();
        foreach (var source in _sources)
        {
            overrides.Add(new(source, _overrides.GetValueOrDefault(source)));
        }
    }

    /// <summary>Sets the override of every source clip the list names; pairs whose key is no source clip are ignored.</summary>
    public void ApplyOverrides(IList<KeyValuePair<AnimationClip, AnimationClip?>> overrides)
    {
        ArgumentNullException.ThrowIfNull(overrides);
        foreach (var (source, replacement) in overrides)
        {
            this[source] = replacement;
        }
    }

    private AnimationClip? Source(string name) => _sources.FirstOrDefault(s => s.Name == name);
}
