using System.Buffers;
using Microsoft.AspNetCore.Connections;

namespace Server.Connections;

/// <summary>Hands the transport <see cref="ArrayBlockMemoryPool"/>s in place of its pools of pinned arrays.</summary>
internal sealed class ArrayBlockMemoryPoolFactory(TimeProvider time) : IMemoryPoolFactory<byte>
{
    public MemoryPool<byte> Create(MemoryPoolOptions? options = null) => new ArrayBlockMemoryPool(time);
}
