/*
 * Checks how ReceiveBuffer finds packets in a byte stream that arrives in pieces and may hold
 * noise, damaged packets or false length claims. Wire builds valid packets with the same builder
 * that the buffers read with. Feed plays the socket: it copies a piece into the free space,
 * commits it, drains the packets that are now whole and returns their main commands. The tests
 * compare those commands with the ones that should survive, and some also check how many bytes
 * stay behind.
 */
using Core.Tests.Net;
using Frame.Game.Services;
using Frame.Game.Services.NetPacket;

namespace Client.Tests.Net;

public sealed class ReceiveBufferTests
{
    private static readonly PacketBuilder _builder = new(AesCbcCipher.Instance);

    /// <summary>
    /// A repeatable pattern that wraps at 256: the bytes run 0, 13, 26 and so on, and index 20
    /// gives 260, stored as 4.
    /// </summary>
    private static byte[] Body(int length) => Enumerable.Range(0, length).Select(i => (byte)(i * 13)).ToArray();

    /// <summary>
    /// A length of zero sends null data, not an empty array.
    /// </summary>
    private static byte[] Wire(uint mainCmd, int bodyLength = 0) =>
        _builder.ToBytes(new Packet { MainCmd = mainCmd, Data = bodyLength == 0 ? null : Body(bodyLength) })!;

    [Fact]
    public void A_packet_as_long_as_the_buffer_is_read_and_a_longer_claim_is_skipped()
    {
        var buffer = new ReceiveBuffer(_builder);
        // The terms make the body 45 bytes shorter than the limit, and the assertion below
        // confirms that the finished packet then fills the buffer exactly.
        var full = Wire(1, NetOptions.SOCKET_MAX_RECV_SIZE - 32 - 16 - 12 + 15);
        Assert.Equal(NetOptions.SOCKET_MAX_RECV_SIZE, full.Length);
        // Claims one byte more than the buffer can hold. Waiting for it would fill the buffer for
        // good, so the reader has to skip it and go on to packet 2.
        var tooLong = WireBytes.Packet(new byte[16], 3, 0, totalLength: NetOptions.SOCKET_MAX_RECV_SIZE + 1);

        var received = Feed(buffer, [.. full, .. tooLong, .. Wire(2)], chunk: 1000);

        Assert.Equal([1u, 2u], received);
        Assert.Equal(0, buffer.Count);
    }

    [Fact]
    public void A_stream_cut_anywhere_resynchronises_after_noise_and_bad_packets()
    {
        var corrupted = Wire(2, 30);
        // Flipping one bit of the last byte keeps the length right but makes the packet
        // unreadable, so 2 is missing from the expected commands.
        corrupted[^1] ^= 1;
        var oversized = WireBytes.Packet(new byte[16], 3, 0, totalLength: 20000);
        // Noise, packet 1, the damaged packet, the first five bytes of a tag, a header claiming
        // 20000 bytes, then packets 4 and 5. The cut tag stands right before a real one, so a
        // failed partial match must not swallow the tag that follows.
        byte[] stream = [0x11, 0x5D, 0x38, .. Wire(1, 10), .. corrupted, .. WireBytes.Tag[..5], .. oversized, .. Wire(4), .. Wire(5, 900)];

        // One byte at a time cuts the stream at every position, 8 and 31 to 33 sit around the tag
        // and header lengths, and the last size delivers everything at once.
        foreach (var chunk in new[] { 1, 5, 8, 31, 32, 33, 100, stream.Length })
        {
            Assert.Equal([1u, 4u, 5u], Feed(new ReceiveBuffer(_builder), stream, chunk));
        }
    }

    [Fact]
    public void Bytes_without_a_tag_are_dropped_but_for_a_possible_tag_start()
    {
        var buffer = new ReceiveBuffer(_builder);
        var wire = Wire(4, 10);

        Assert.Empty(Feed(buffer, [.. Body(100), .. wire[..7]], chunk: 200));
        // Seven bytes are one fewer than a whole tag, so they may be the start of one and must be
        // kept, while the 100 bytes before them are dropped.
        Assert.Equal(7, buffer.Count);
        Assert.Equal([4u], Feed(buffer, wire[7..], chunk: 200));
    }

    [Fact]
    public void Only_the_free_space_can_be_committed()
    {
        var buffer = new ReceiveBuffer(_builder, capacity: 64);
        // Commit only counts bytes as received, so the test need not write any: 60 of 64 leaves 4
        // free.
        buffer.Commit(60);

        Assert.Equal(4, buffer.FreeSpace.Length);
        Assert.Throws<ArgumentOutOfRangeException>(() => buffer.Commit(5));
        Assert.Throws<ArgumentOutOfRangeException>(() => buffer.Commit(-1));
        // A refused commit leaves the count as it was.
        Assert.Equal(60, buffer.Count);
    }

    /// <summary>
    /// Garbage of every kind, cut into random receives, never breaks the receive path, and a valid
    /// packet sent after it is still delivered once the bytes that some garbage header claims have
    /// arrived (the filler). Total lengths are left intact in mutated packets: a longer total is a
    /// valid packet that rightly consumes what follows it.
    /// </summary>
    [Fact]
    public void Random_and_mutated_streams_never_break_the_receive_path_and_a_valid_packet_behind_them_arrives()
    {
        // The fixed seed makes a failing round repeatable.
        var random = new Random(66);
        var samples = new[] { Wire(1), Wire(2, 64), Wire(3, 700) };
        var marker = Wire(0xFEED, 33);
        // As long as the buffer, so it covers the largest total that a garbage header can claim
        // and still be waited for.
        var filler = new byte[NetOptions.SOCKET_MAX_RECV_SIZE];

        for (var round = 0; round < 10_000; round++)
        {
            var garbage = Garbage(random, samples[random.Next(samples.Length)], round % 4);
            var buffer = new ReceiveBuffer(_builder);

            var received = Feed(buffer, [.. garbage, .. marker, .. filler], chunk: random.Next(1, 3000));

            // Contains rather than an exact list, because the garbage may itself hold a readable
            // packet.
            Assert.Contains(0xFEEDu, received);
            // What remains can be at most the beginning of a tag, up to seven bytes.
            Assert.InRange(buffer.Count, 0, 7);
        }
    }

    /// <summary>
    /// Kind 0 is plain random bytes, and kinds 1 to 3 mix in parts of a real packet. The result may
    /// be empty for kind 0.
    /// </summary>
    private static byte[] Garbage(Random random, byte[] sample, int kind)
    {
        var garbage = new byte[random.Next(0, 400)];
        random.NextBytes(garbage);
        switch (kind)
        {
            case 1:
                // A tag at a random place, followed by random header fields.
                if (garbage.Length >= 8)
                {
                    // The upper bound of Next is exclusive, so the tag fits: with 8 bytes the only
                    // start is 0.
                    WireBytes.Tag.CopyTo(garbage, random.Next(garbage.Length - 7));
                }
                return garbage;
            case 2:
                // A valid packet with a few bytes changed.
                var mutated = sample.ToArray();
                for (var flips = random.Next(1, 4); flips > 0; flips--)
                {
                    var at = random.Next(mutated.Length);
                    // Leaves bytes 12 to 15, the total length, unchanged. The new value can equal
                    // the old one, so a mutated packet may still be valid.
                    if (at is < 12 or >= 16)
                    {
                        mutated[at] = (byte)random.Next(256);
                    }
                }
                return [.. garbage[..(garbage.Length / 4)], .. mutated];
            case 3:
                // The first part of a valid packet only.
                return [.. garbage[..(garbage.Length / 4)], .. sample[..random.Next(1, sample.Length)]];
            default:
                return garbage;
        }
    }

    /// <summary>Writes the stream into the free space in receives of at most <paramref name="chunk"/> bytes, reading after each.</summary>
    private static List<uint> Feed(ReceiveBuffer buffer, byte[] stream, int chunk)
    {
        var received = new List<uint>();
        for (var at = 0; at < stream.Length;)
        {
            var free = buffer.FreeSpace;
            // Without this check a full buffer would give a count of zero and the loop would not
            // end.
            Assert.False(free.IsEmpty, "the buffer is full while waiting for more bytes");
            // The smallest of three limits: with a chunk of 1000, 300 bytes free and 5000 left,
            // 300 are copied.
            var count = Math.Min(Math.Min(chunk, free.Length), stream.Length - at);
            stream.AsSpan(at, count).CopyTo(free.Span);
            buffer.Commit(count);
            at += count;
            // Drained after each commit, so that read packets make room for the next piece.
            foreach (var packet in ReceivedPacket.DrainFrom(buffer))
            {
                Assert.InRange(packet.HeadSize, 32u, (uint)NetOptions.SOCKET_MAX_RECV_SIZE);
                received.Add(packet.MainCmd);
            }
        }
        return received;
    }
}
