using System.Buffers;
using Microsoft.AspNetCore.Connections;

namespace Server.Connections;

/// <summary>Hands the transport <see cref="NativeBlockMemoryPool"/>s in place of its pinned-array pools.</summary>
internal sealed class NativeBlockMemoryPoolFactory(TimeProvider time) : IMemoryPoolFactory<byte>
{
    public MemoryPool<byte> Create(MemoryPoolOptions? options = null) => new NativeBlockMemoryPool(time);
}
