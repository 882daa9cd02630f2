using Engine.Core;

namespace Engine.Assets;

/// <summary>
/// The assets one container (a bundle, the built-in resources) has handed out, by entry and view
/// type, so that asking again gives the same object. Main thread.
/// </summary>
internal sealed class LoadedAssets
{
    private readonly Dictionary<(string Key, Type View), EngineObject> _objects = [];

    /// <summary>
    /// The asset of <paramref name="key"/> as <paramref name="type"/>, made from
    /// <paramref name="prepare"/>'s output when not handed out before; null when the kind cannot
    /// be that type. Throws what <see cref="AssetFactory"/> throws for damaged data.
    /// </summary>
    public EngineObject? Get(string key, AssetKind kind, Type type, Func<object> prepare, string name, string where)
    {
        if (!AssetFactory.CanProduce(kind, type))
        {
            return null;
        }
        if (Cached(key, type) is { } hit)
        {
            return hit;
        }
        EngineObject? result;
        if (kind == AssetKind.Settings)
        {
            result = AssetFactory.CreateSettings(type, (byte[])prepare(), where);
            // Named like every other asset (mixer groups, clips lists show their names), unless the file names it.
            if (result.Name.Length == 0)
            {
                result.Name = name;
            }
        }
        else
        {
            var natural = Cached(key, AssetFactory.NaturalView);
            if (natural is null)
            {
                natural = AssetFactory.Create(kind, prepare(), name, where);
                _objects[(key, AssetFactory.NaturalView)] = natural;
            }
            result = AssetFactory.View(natural, type);
        }
        if (result is not null)
        {
            _objects[(key, type)] = result;
        }
        return result;
    }

    /// <summary>Every distinct object handed out.</summary>
    public IEnumerable<EngineObject> All => _objects.Values.Distinct(ReferenceEqualityComparer.Instance).Cast<EngineObject>();

    public void Clear() => _objects.Clear();

    private EngineObject? Cached(string key, Type type) =>
        _objects.TryGetValue((key, type), out var found) && !found.IsDestroyed ? found : null;
}
