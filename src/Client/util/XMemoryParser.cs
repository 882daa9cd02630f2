using System.Collections;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Mirel;

namespace Frame.Game.Utility;

/// <summary>
/// A read-only array view of packed structures in memory: element i is the structure at the
/// address plus i structure sizes, for i below the maximum count. Over a byte array the array
/// stays pinned until the view is disposed, and the count is bounded by the array's length.
/// </summary>
public sealed unsafe class XMemoryParser<T> : IReadOnlyList<T>, IDisposable
    where T : unmanaged
{
    private readonly byte* address;
    private GCHandle pin;
    private bool disposed;

    /// <summary>A view of the first <paramref name="maxCount"/> structures of <paramref name="data"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The array holds fewer than <paramref name="maxCount"/> structures.</exception>
    public XMemoryParser(byte[] data, int maxCount)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentOutOfRangeException.ThrowIfNegative(maxCount);
        ArgumentOutOfRangeException.ThrowIfGreaterThan((long)maxCount * sizeof(T), data.LongLength, nameof(maxCount));
        pin = GCHandle.Alloc(data, GCHandleType.Pinned);
        address = (byte*)pin.AddrOfPinnedObject();
        Count = maxCount;
    }

    /// <summary>A view of <paramref name="maxCount"/> structures at <paramref name="memory"/>, which the caller keeps valid while the view is used.</summary>
    public XMemoryParser(IntPtr memory, int maxCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxCount);
        if (memory == IntPtr.Zero && maxCount > 0)
        {
            throw new ArgumentNullException(nameof(memory));
        }
        address = (byte*)memory;
        Count = maxCount;
    }

    /// <summary>The maximum element count.</summary>
    public int Count { get; }

    /// <exception cref="AssertionException">The index is outside 0 to <see cref="Count"/> − 1 (logged first).</exception>
    /// <exception cref="ObjectDisposedException">The view was disposed.</exception>
    public T this[int index]
    {
        get
        {
            // The framework's assertion is never compiled out: every read is bounds-checked.
            Debuger.Assert((uint)index < (uint)Count, "XMemoryParser index {0} outside 0..{1}", index, Count - 1);
            ObjectDisposedException.ThrowIf(disposed, this);
            return Unsafe.ReadUnaligned<T>(address + ((long)index * sizeof(T)));
        }
    }

    public IEnumerator<T> GetEnumerator()
    {
        for (var i = 0; i < Count; i++)
        {
            yield return this[i];
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public void Dispose()
    {
        disposed = true;
        if (pin.IsAllocated)
        {
            pin.Free();
        }
    }
}
