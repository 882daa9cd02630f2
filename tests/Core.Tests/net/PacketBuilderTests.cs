/*
 * Tests how PacketBuilder turns a Packet into wire bytes and back, with WireBytes building and
 * reading the same format independently. A packet is a 32-byte header followed by a payload, and
 * the payload is a 12-byte command header plus the body, encrypted or plain. TryFromBytes and
 * TryRead tell a packet still arriving from bytes that can never become one, and FromBytes gives
 * null for both. Encoding follows the builder's settings, while decoding follows the flags in the
 * packet.
 */
using Frame.Game.Services;
using Frame.Game.Services.NetPacket;

namespace Core.Tests.Net;

public sealed class PacketBuilderTests
{
    private static readonly byte[] _noise = [0x11, 0x5D, 0x38];

    private static PacketBuilder Builder(bool encrypt = true, bool crc = true) =>
        new(AesCbcCipher.Instance) { EnableEncrypt = encrypt, EnableCRC32 = crc };

    private static byte[] Body(int length) => Enumerable.Range(0, length).Select(i => (byte)(i * 7)).ToArray();

    /// <summary>
    /// The sub command is always the main command plus one, so a test that swaps or mixes up the
    /// two fields fails.
    /// </summary>
    private static byte[] Wire(uint mainCmd, byte[]? body, PacketBuilder? builder = null) =>
        (builder ?? Builder()).ToBytes(new Packet { MainCmd = mainCmd, SubCmd = mainCmd + 1, Data = body })!;

    /// <summary>
    /// The 16339 bytes are the largest body that fits when encrypted; the last three rows switch
    /// off encryption, the checksum or both.
    /// </summary>
    [Theory]
    [InlineData(0, true, true)]
    [InlineData(1, true, true)]
    [InlineData(16, true, true)]
    [InlineData(4096, true, true)]
    [InlineData(16339, true, true)]
    [InlineData(100, false, true)]
    [InlineData(100, true, false)]
    [InlineData(100, false, false)]
    public void Packets_survive_the_round_trip(int bodyLength, bool encrypt, bool crc)
    {
        var builder = Builder(encrypt, crc);
        var body = Body(bodyLength);
        var wire = builder.ToBytes(new Packet { MainCmd = 0xA1B2C3D4, SubCmd = 17, Data = body })!;

        var packet = builder.FromBytes(wire, wire.Length);

        Assert.NotNull(packet);
        Assert.Equal(Packet.enPacketType.Network, packet.PacketType);
        // HeadSize carries the length of the whole packet on the wire, not of the header, and a
        // caller can use it to step to the next packet.
        Assert.Equal((uint)wire.Length, packet.HeadSize);
        Assert.Equal((0xA1B2C3D4u, 17u), (packet.MainCmd, packet.SubCmd));
        // An empty body comes back as null, not as an empty array.
        Assert.Equal(bodyLength == 0 ? null : body, packet.Data);
    }

    [Fact]
    public void An_empty_body_goes_out_as_one_cipher_block_behind_the_header()
    {
        var wire = Wire(3, null);

        // The 12-byte command header pads to 16, and 32 + 16 = 48. The fields checked below are
        // payload length at 8, total length at 12, flags at 16 and checksum at 20.
        Assert.Equal(48, wire.Length);
        Assert.Equal(WireBytes.Tag, wire[..8]);
        Assert.Equal(16u, WireBytes.Field(wire, 8));
        Assert.Equal(48u, WireBytes.Field(wire, 12));
        Assert.Equal(3u, WireBytes.Field(wire, 16));
        Assert.Equal(WireBytes.BitwiseCrc32(wire.AsSpan(32)), WireBytes.Field(wire, 20));
        Assert.Equal((0u, 0u), (WireBytes.Field(wire, 24), WireBytes.Field(wire, 28)));
        Assert.Equal(WireBytes.Payload(3, 4, []), AesCbcCipher.Instance.AESDecrypt(wire[32..]));
    }

    [Theory]
    [InlineData(true, true, 3u)]
    [InlineData(true, false, 1u)]
    [InlineData(false, true, 2u)]
    [InlineData(false, false, 0u)]
    public void Flags_checksum_and_payload_follow_the_settings(bool encrypt, bool crc, uint flags)
    {
        var body = Body(21);
        var wire = Wire(0x01020304, body, Builder(encrypt, crc));
        var sent = wire[32..];

        Assert.Equal(flags, WireBytes.Field(wire, 16));
        // The checksum covers the payload as sent, so with encryption on it is taken over the
        // cipher text. Without the checksum the field is zero.
        Assert.Equal(crc ? WireBytes.BitwiseCrc32(sent) : 0u, WireBytes.Field(wire, 20));
        Assert.Equal((uint)sent.Length, WireBytes.Field(wire, 8));
        Assert.Equal((uint)wire.Length, WireBytes.Field(wire, 12));
        Assert.Equal(WireBytes.Payload(0x01020304, 0x01020305, body), encrypt ? AesCbcCipher.Instance.AESDecrypt(sent) : sent);
    }

    [Fact]
    public void Only_a_whole_packet_is_read()
    {
        var buffer = WireBytes.InBuffer(Wire(5, null));

        Assert.Null(Builder().FromBytes(buffer, 32));
        Assert.Equal(48u, Builder().FromBytes(buffer, 48)!.HeadSize);
    }

    [Fact]
    public void Every_cut_of_a_packet_waits_for_more_bytes()
    {
        var wire = Wire(5, Body(40));
        var buffer = WireBytes.InBuffer(wire);

        // This includes length 0 and every cut inside the tag, the header and the payload; none of
        // them may be called invalid, or a reader would drop a good packet that is still coming
        // in.
        for (var len = 0; len < wire.Length; len++)
        {
            Assert.Equal(PacketReadStatus.Incomplete, Builder().TryFromBytes(buffer, len, out var packet));
            Assert.Null(packet);
        }
        Assert.Equal(PacketReadStatus.Complete, Builder().TryFromBytes(buffer, wire.Length, out _));
    }

    [Fact]
    public void Bytes_after_the_packet_do_not_matter()
    {
        var first = Wire(1, Body(3));
        var stream = first.Concat(Wire(2, Body(9))).Concat(_noise).ToArray();

        var packet = Builder().FromBytes(stream, stream.Length)!;

        Assert.Equal((1u, (uint)first.Length), (packet.MainCmd, packet.HeadSize));
        Assert.Equal(Body(3), packet.Data);
    }

    /// <summary>
    /// Bit 1 marks encryption and bit 2 a checksum. Where bit 2 is clear, the checksum field holds
    /// a wrong value on purpose to show that it is not compared.
    /// </summary>
    public static TheoryData<string, byte[], byte[]?> AcceptedFromPeers
    {
        get
        {
            var body = Body(5);
            var plain = WireBytes.Payload(9, 10, body);
            var encrypted = AesCbcCipher.Instance.AESEncrypt(plain)!;
            return new TheoryData<string, byte[], byte[]?>
            {
                { "encrypted, no checksum flag, checksum field not looked at", WireBytes.Packet(encrypted, 1, 0xDEADBEEF), body },
                { "neither flag: payload taken as plain", WireBytes.Packet(plain, 0, 0xDEADBEEF), body },
                { "compression flag ignored", WireBytes.Packet(plain, 2 | 4, WireBytes.BitwiseCrc32(plain)), body },
                { "empty body", WireBytes.Packet(WireBytes.Payload(9, 10, []), 0, 0), null },
            };
        }
    }

    [Theory]
    [MemberData(nameof(AcceptedFromPeers))]
    public void Packets_are_read_by_their_own_flags(string description, byte[] wire, byte[]? body)
    {
        // Both settings are on here, yet plain packets and packets without a checksum are read,
        // because the settings govern only encoding.
        var packet = Builder(encrypt: true, crc: true).FromBytes(wire, wire.Length);

        Assert.True(packet is not null, description);
        Assert.Equal((9u, 10u, (uint)wire.Length), (packet.MainCmd, packet.SubCmd, packet.HeadSize));
        Assert.Equal(body, packet.Data);
        Assert.Equal(body?.Length ?? 0, packet.DataSize);
    }

    [Theory]
    [MemberData(nameof(AcceptedFromPeers))]
    public void Reading_in_place_finds_the_same_command_and_body(string description, byte[] wire, byte[]? body)
    {
        // TryRead puts the whole decoded payload in this buffer, command header first, so the body
        // starts at CMD_HEAD_SIZE and runs for BodyLength bytes.
        var plain = new byte[wire.Length];

        var status = Builder().TryRead(wire, plain, out var packet);

        Assert.True(status == PacketReadStatus.Complete, description);
        Assert.Equal(new ReceivedPacket(9, 10, wire.Length, body?.Length ?? 0), packet);
        Assert.Equal(body ?? [], plain.AsSpan(PacketBuilder.CMD_HEAD_SIZE, packet.BodyLength).ToArray());
    }

    [Fact]
    public void The_total_length_decides_how_many_bytes_a_packet_takes()
    {
        var plain = WireBytes.Payload(9, 10, Body(4));
        // The payload field says 16 while 20 bytes follow the header. The four extra bytes are
        // skipped but still counted, so the packet takes 32 + 20 = 52 bytes.
        var wire = WireBytes.Packet([.. plain, 0, 0, 0, 0], 0, 0, payloadLength: (uint)plain.Length);

        var packet = Builder().FromBytes(wire, wire.Length)!;

        Assert.Equal((uint)wire.Length, packet.HeadSize);
        Assert.Equal(Body(4), packet.Data);
    }

    /// <summary>
    /// Lengths near 2^32 are there because adding a header size to them in 32 bits would wrap to a
    /// small number and pass a range check. A wrong tag is refused after only five bytes, without
    /// waiting for the full header.
    /// </summary>
    public static TheoryData<string, byte[], int> NeverPackets
    {
        get
        {
            var plain = WireBytes.Payload(1, 2, Body(4));
            var good = WireBytes.Packet(plain, 2, WireBytes.BitwiseCrc32(plain));
            // The tag is changed in a copy, since the intact packet is used again in the last two
            // rows.
            byte[] wrongTag = [.. good];
            wrongTag[3] ^= 1;
            return new TheoryData<string, byte[], int>
            {
                { "wrong tag", wrongTag, wrongTag.Length },
                { "wrong start of a tag", [.. WireBytes.Tag[..3], 0x00, 0x00], 5 },
                { "total below the header", WireBytes.Packet([], 0, 0, totalLength: 20), 32 },
                { "payload beyond the total", WireBytes.Packet(plain, 0, 0, payloadLength: (uint)plain.Length + 1), good.Length },
                { "payload length near 2^32", WireBytes.Packet(plain, 0, 0, payloadLength: uint.MaxValue), good.Length },
                { "total larger than the buffer can hold", WireBytes.Packet(plain, 0, 0, totalLength: uint.MaxValue), good.Length },
                { "checksum mismatch", WireBytes.Packet(plain, 2, WireBytes.BitwiseCrc32(plain) ^ 1), good.Length },
                { "cipher text that does not decrypt", WireBytes.Packet(new byte[20], 1, 0), 52 },
                { "payload shorter than the command header", WireBytes.Packet(new byte[8], 0, 0), 40 },
                { "body length beyond the payload", WireBytes.Packet(WireBytes.Payload(1, 2, Body(4), bodyLength: 5), 0, 0), good.Length },
                { "body length near 2^32", WireBytes.Packet(WireBytes.Payload(1, 2, Body(4), bodyLength: uint.MaxValue), 0, 0), good.Length },
                { "length beyond the array", good, good.Length + 1 },
                { "negative length", good, -1 },
            };
        }
    }

    [Theory]
    [MemberData(nameof(NeverPackets))]
    public void Bytes_that_can_never_be_a_packet_are_told_apart_from_a_packet_still_arriving(string description, byte[] data, int len)
    {
        var status = Builder().TryFromBytes(data, len, out var packet);

        Assert.True(status == PacketReadStatus.Invalid, $"{description}: {status}");
        Assert.Null(packet);
        Assert.Null(Builder().FromBytes(data, len));
        // A length outside the array cannot be written as a span slice, so TryRead is tried only
        // with the others.
        if (len >= 0 && len <= data.Length)
        {
            Assert.Equal(PacketReadStatus.Invalid, Builder().TryRead(data.AsSpan(0, len), new byte[data.Length], out _));
        }
    }

    public static TheoryData<string, byte[]?> FailedDecryptions => new()
    {
        { "no result", null },
        { "a result shorter than the command header", [1, 2, 3, 4, 5] },
    };

    [Theory]
    [MemberData(nameof(FailedDecryptions))]
    public void A_payload_the_cipher_cannot_restore_is_invalid(string description, byte[]? decrypted)
    {
        var builder = new PacketBuilder(new FixedCipher(_ => null, _ => decrypted));
        var sent = new byte[16];
        // The checksum is right, so the packet gets past that check and the refusal comes from the
        // cipher's result.
        var wire = WireBytes.Packet(sent, 3, WireBytes.BitwiseCrc32(sent));

        Assert.True(builder.TryFromBytes(wire, wire.Length, out _) == PacketReadStatus.Invalid, description);
    }

    [Fact]
    public void A_flipped_bit_is_caught_everywhere_but_in_the_ignored_fields()
    {
        var body = Body(20);
        var wire = Wire(77, body);
        // These are the flags at 16 to 19 and the two zero fields at 24 to 31. Flipping 0x80
        // touches no flag in use, so the packet must still read the same.
        int[] ignored = [16, 17, 18, 19, 24, 25, 26, 27, 28, 29, 30, 31];

        for (var i = 0; i < wire.Length; i++)
        {
            var buffer = WireBytes.InBuffer(wire);
            buffer[i] ^= 0x80;

            var status = Builder().TryFromBytes(buffer, wire.Length, out var packet);

            if (ignored.Contains(i))
            {
                Assert.Equal(PacketReadStatus.Complete, status);
                Assert.Equal(77u, packet!.MainCmd);
                Assert.Equal(body, packet.Data);
            }
            else
            {
                // A flip in the total length can make the packet look longer and still arriving,
                // so either of the other two statuses is accepted.
                Assert.True(status != PacketReadStatus.Complete, $"byte {i} flipped, still {status}");
            }
        }
    }

    [Fact]
    public void Random_and_mutated_bytes_never_break_the_parser()
    {
        var random = new Random(6);
        var valid = Wire(1, Body(64));
        var builder = Builder();

        for (var round = 0; round < 10_000; round++)
        {
            var data = new byte[random.Next(0, 200)];
            random.NextBytes(data);
            // Even rounds damage a valid packet in up to three places, and odd rounds put a tag
            // before random bytes, so the input gets past the tag check instead of failing there
            // at once.
            if (round % 2 == 0)
            {
                data = [.. valid];
                for (var flips = random.Next(1, 4); flips > 0; flips--)
                {
                    data[random.Next(data.Length)] = (byte)random.Next(256);
                }
            }
            else if (data.Length >= 8)
            {
                WireBytes.Tag.CopyTo(data, 0);
            }
            var len = random.Next(0, data.Length + 1);

            var head = builder.FindHead(data, len);
            var status = builder.TryFromBytes(data, len, out var packet);
            var plain = new byte[data.Length];
            var inPlace = builder.TryRead(data.AsSpan(0, len), plain, out var read);

            // A whole tag takes 8 bytes, so the last possible start is len - 8; below 8 bytes the
            // only answer left is -1.
            Assert.InRange(head, -1, Math.Max(len - 8, -1));
            // Both ways of reading must reach the same verdict on the same bytes, and on success
            // the same commands, lengths and body.
            Assert.Equal(status, inPlace);
            if (status == PacketReadStatus.Complete)
            {
                Assert.InRange(packet!.HeadSize, 32u, (uint)len);
                Assert.Equal(((int)packet.HeadSize, packet.MainCmd, packet.SubCmd), (read.WireLength, read.MainCmd, read.SubCmd));
                Assert.Equal(packet.Data ?? [], plain.AsSpan(PacketBuilder.CMD_HEAD_SIZE, read.BodyLength).ToArray());
                // The packet is handed back only after the last comparison that reads it.
                NetPacketPool.DropPacket(packet);
            }
        }
    }

    /// <summary>
    /// The third row starts with three tag bytes followed by a whole tag, so the search must
    /// recover from a false start and find index 3. A length of 100 over 8 bytes is accepted here,
    /// while TryFromBytes calls a length beyond the array invalid.
    /// </summary>
    public static TheoryData<byte[], int, int> Heads => new()
    {
        { [.. WireBytes.Tag, 1, 2], 10, 0 },
        { [.. _noise, .. WireBytes.Tag], 11, 3 },
        { [.. WireBytes.Tag[..3], .. WireBytes.Tag], 11, 3 },
        { Body(40), 40, -1 },
        { [.. _noise, .. WireBytes.Tag], 10, -1 },
        { [.. _noise, .. WireBytes.Tag[..7]], 10, -1 },
        { [.. WireBytes.Tag], 100, 0 },
        { [.. WireBytes.Tag], 0, -1 },
        { [.. WireBytes.Tag], -5, -1 },
    };

    [Theory]
    [MemberData(nameof(Heads))]
    public void FindHead_finds_only_whole_tags_below_the_length(byte[] data, int len, int expected)
    {
        Assert.Equal(expected, Builder().FindHead(data, len));
    }

    [Fact]
    public void Encoding_refuses_what_the_cipher_cannot_encrypt()
    {
        var packet = new Packet { MainCmd = 1, Data = Body(3) };

        // The first function answers encryption, and a null or an empty result both make ToBytes
        // give null.
        Assert.Null(new PacketBuilder(new FixedCipher(_ => null, _ => null)).ToBytes(packet));
        Assert.Null(new PacketBuilder(new FixedCipher(_ => [], _ => null)).ToBytes(packet));
    }

    /// <summary>
    /// The limit is 16384 bytes on the wire. Encrypted, 16339 + 12 = 16351 pads to 16352, and the
    /// 32-byte header fills the limit exactly; one byte more pads to 16368 and gives 16400. Plain,
    /// there is no padding, so 16340 + 12 + 32 still fits.
    /// </summary>
    [Theory]
    [InlineData(true, 16339, 16384)]
    [InlineData(true, 16340, 0)]
    [InlineData(true, 16372, 0)]
    [InlineData(true, 16373, 0)]
    [InlineData(false, 16340, 16384)]
    [InlineData(false, 16341, 0)]
    public void Encoding_refuses_bodies_the_assembly_buffer_cannot_hold(bool encrypt, int bodyLength, int wireLength)
    {
        var wire = Builder(encrypt).ToBytes(new Packet { Data = Body(bodyLength) });

        Assert.Equal(wireLength, wire?.Length ?? 0);
    }

    /// <summary>
    /// Bodies of 3, 4 and 5 bytes straddle a block edge: 3 + 12 = 15 pads to 16, while 4 + 12 = 16
    /// pads to 32, so the encrypted packet jumps from 48 to 64 bytes.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(20)]
    [InlineData(12243)]
    [InlineData(16339)]
    public void The_predicted_wire_length_is_the_encoded_one(int bodyLength)
    {
        foreach (var encrypt in new[] { true, false })
        {
            var builder = Builder(encrypt);

            Assert.Equal(Wire(1, Body(bodyLength), builder).Length, builder.GetWireLength(bodyLength));
        }
    }

    [Fact]
    public void The_unused_cipher_operations_give_nothing()
    {
        var builder = Builder();
        // Encoding still works after Reset, and a packet without commands or data is enough for
        // it.
        builder.Reset();

        Assert.Null(builder.Encrypt([1, 2, 3]));
        Assert.Null(builder.Decrypt(new byte[16]));
        Assert.NotNull(builder.ToBytes(new Packet()));
    }
}
