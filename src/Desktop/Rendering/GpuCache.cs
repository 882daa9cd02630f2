using Engine.Core;

namespace Desktop.Rendering;

/// <summary>
/// GPU copies of engine assets, made on first draw and kept while they are drawn: every
/// <see cref="SweepInterval"/> frames the copies of destroyed assets, and of assets not drawn for
/// <see cref="IdleFrames"/> frames, are freed. Needs the GL context; main thread.
/// </summary>
internal sealed class GpuCache<TAsset, TGpu> : IDisposable
    where TAsset : EngineObject
    where TGpu : class, IDisposable
{
    public const int SweepInterval = 300;
    public const int IdleFrames = 600;

    private readonly Dictionary<TAsset, (TGpu Gpu, int LastUsed)> _entries = [];
    private readonly List<TAsset> _stale = [];

    public int Count => _entries.Count;

    /// <summary>
    /// The copy of <paramref name="asset"/>, brought up to date by <paramref name="refresh"/>
    /// (which returns the copy to keep: the same one updated, or a new one after disposing the old)
    /// or made by <paramref name="create"/>.
    /// </summary>
    public TGpu Get(TAsset asset, int frame, Func<TAsset, TGpu> create, Func<TAsset, TGpu, TGpu> refresh)
    {
        var gpu = _entries.TryGetValue(asset, out var entry) ? refresh(asset, entry.Gpu) : create(asset);
        _entries[asset] = (gpu, frame);
        return gpu;
    }

    public void Sweep(int frame)
    {
        if (frame % SweepInterval != 0)
        {
            return;
        }
        foreach (var (asset, entry) in _entries)
        {
            if (asset.IsDestroyed || frame - entry.LastUsed > IdleFrames)
            {
                _stale.Add(asset);
            }
        }
        foreach (var asset in _stale)
        {
            _entries[asset].Gpu.Dispose();
            _entries.Remove(asset);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var (_, entry) in _entries)
        {
            entry.Gpu.Dispose();
        }
        _entries.Clear();
    }
}
