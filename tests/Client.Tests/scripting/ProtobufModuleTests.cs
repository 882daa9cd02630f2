/*
 * Checks the Lua module protobuf.c against the messages that Google.Protobuf generates for the
 * same schema. The constructor loads that schema's descriptor set into a new Lua state and leaves
 * the modules in the globals pb and json, which the later chunks rely on. EncodeInLua turns a
 * table written as Lua source into bytes, which the generated parsers read back or a test compares
 * directly. DecodeInLua goes the other way and returns the decoded table as JSON text. The error
 * tests match the messages that failing calls raise.
 */
using Codec.Test;
using Google.Protobuf;
using Google.Protobuf.WellKnownTypes;

namespace Client.Tests.Scripting;

public sealed class ProtobufModuleTests : IDisposable
{
    private readonly ScriptFixture _scripts = new();

    public ProtobufModuleTests()
    {
        // Assigned as globals rather than locals because each test runs its own chunks, and a
        // local would end with this one.
        _scripts.Run("pb = require 'protobuf.c'; json = require 'rapidjson'");
        using var pb = _scripts.Host.GetGlobalTable("pb")!;
        using var load = pb.GetFunction("load")!;
        var call = load.Begin();
        // Push hands the bytes over as a Lua string, the form pb.load is given here.
        call.Push(DescriptorSet());
        Assert.True(call.Invoke(out var count));
        Assert.True((long)count! >= 4);
    }

    public void Dispose() => _scripts.Dispose();

    [Fact]
    public void Encoded_tables_parse_as_the_generated_messages()
    {
        // Enum values may be names or numbers, also mixed within one list: 3 becomes Dots and 1
        // becomes Characters. The entry ignored_key matches no field and is dropped without an
        // error.
        var bytes = EncodeInLua("codec.test.Hand", """
            {
                player = "东风", tiles = { { suit = "BAMBOO", value = 3 }, { suit = 3, value = 9 } },
                discards = { 1, -2, 300 }, notes = { "a", "" }, scores = { east = 25000, west = -100 },
                melds = { [7] = { suit = "CHARACTERS", value = 1 } }, drawn = { value = 5 },
                reason = "flower", streak = 0, at = { seconds = 1700000000, nanos = 5 },
                suits = { "DOTS", 1 }, previous = { player = "old" }, ignored_key = true,
            }
            """);
        var expected = new Hand
        {
            Player = "东风",
            Tiles = { new Tile { Suit = Suit.Bamboo, Value = 3 }, new Tile { Suit = Suit.Dots, Value = 9 } },
            Discards = { 1, -2, 300 },
            Notes = { "a", "" },
            Scores = { ["east"] = 25000, ["west"] = -100 },
            Melds = { [7] = new Tile { Suit = Suit.Characters, Value = 1 } },
            Drawn = new Tile { Value = 5 },
            Reason = "flower",
            Streak = 0,
            At = new Timestamp { Seconds = 1700000000, Nanos = 5 },
            Suits = { Suit.Dots, Suit.Characters },
            Previous = new Hand { Player = "old" },
        };
        // Comparing parsed messages instead of bytes keeps the test independent of the order in
        // which fields and map entries are written.
        Assert.Equal(expected, Hand.Parser.ParseFrom(bytes));
    }

    [Fact]
    public void Scalars_keep_their_limits_both_ways()
    {
        // The same text is both the input to encode and the expected result of decode. Lua has no
        // unsigned 64-bit integer, so f_uint64 = -1 stands for ulong.MaxValue and math.mininteger
        // in f_fixed64 for 1 << 63. The float 4294967295.0 is accepted for f_uint32 because its
        // value is whole. The raw literal leaves the backslash escapes for Lua to process.
        const string table = """
            {
                f_double = -1.5e300, f_float = 0.25, f_int64 = math.mininteger, f_uint64 = -1, f_int32 = -2147483648,
                f_fixed64 = math.mininteger, f_fixed32 = 4294967295, f_bool = true, f_string = "\0x\u{ff}",
                f_bytes = "\0\255\n", f_uint32 = 4294967295.0, f_sfixed32 = -7, f_sfixed64 = math.maxinteger,
                f_sint32 = 2147483647, f_sint64 = -(1 << 40), f_enum = "DOTS",
            }
            """;
        var expected = new Scalars
        {
            FDouble = -1.5e300,
            FFloat = 0.25f,
            FInt64 = long.MinValue,
            FUint64 = ulong.MaxValue,
            FInt32 = int.MinValue,
            FFixed64 = 1UL << 63,
            FFixed32 = uint.MaxValue,
            FBool = true,
            FString = "\0x\u00ff",
            FBytes = ByteString.CopyFrom(0, 255, 10),
            FUint32 = uint.MaxValue,
            FSfixed32 = -7,
            FSfixed64 = long.MaxValue,
            FSint32 = int.MaxValue,
            FSint64 = -(1L << 40),
            FEnum = Suit.Dots,
        };
        Assert.Equal(expected, Scalars.Parser.ParseFrom(EncodeInLua("codec.test.Scalars", table)));
        // The decoded table holds exactly the values written (64-bit unsigned ones as their bit pattern).
        var function = (NLua.LuaFunction)_scripts.RunOne($$"""
            return function(b)
                local t, want = pb.decode('codec.test.Scalars', b), {{table}}
                for k, v in pairs(want) do if t[k] ~= v then return k end end
                for k in pairs(t) do if want[k] == nil then return 'extra ' .. k end end
                return 'same'
            end
            """)!;
        // The function returns the first key that differs or is extra, so a failing assertion
        // names the field. The loops run in both directions, since the first alone would miss keys
        // that decode adds. Lua compares numbers by value, so 4294967295.0 equals a decoded
        // integer.
        using var compare = _scripts.Host.Ref(function);
        var call = compare.Begin();
        call.Push(expected.ToByteArray());
        Assert.True(call.Invoke(out var verdict));
        Assert.Equal("same", verdict);
    }

    [Fact]
    public void A_host_byte_array_decodes_as_its_bytes_and_other_host_objects_are_refused()
    {
        var bytes = new Hand { Player = "东", Discards = { 3, 4 } }.ToByteArray();
        var function = (NLua.LuaFunction)_scripts.RunOne("""
            return function(b)
                local t = pb.decode('codec.test.Hand', b)
                local ok, err = pcall(pb.decode, 'codec.test.Hand', CS.Engine.Mathematics.Color(1, 1, 1, 1))
                return t.player .. ' ' .. table.concat(t.discards, ',') .. ' | ' .. tostring(err)
            end
            """)!;
        using var decode = _scripts.Host.Ref(function);
        var call = decode.Begin();
        // PushObject passes the array as a host object, not as the Lua string that Push would
        // make. The Color in the chunk is a host object as well, but no byte array, so decode
        // refuses it as userdata.
        call.PushObject(bytes);

        Assert.True(call.Invoke(out var result));
        Assert.Equal("东 3,4 | protobuf.c: decode codec.test.Hand: expects a string of bytes or a byte array, got userdata", result);
    }

    [Fact]
    public void Absent_fields_decode_as_defaults_and_messages_as_nil()
    {
        // The fields drawn, at, previous, streak and the two oneof members are unset and decode as
        // nil, so they have no key in the JSON. The empty Tile in melds is present and is
        // therefore filled with defaults. Its integer key 2 turns into the string "2" in JSON, and
        // empty lists print as {}.
        var json = DecodeInLua("codec.test.Hand", new Hand { Player = "p", Melds = { [2] = new Tile() } }.ToByteArray());
        Assert.Equal(
            """{"discards":{},"melds":{"2":{"suit":"SUIT_NONE","value":0}},"notes":{},"player":"p","scores":{},"suits":{},"tiles":{}}""",
            json);
        // The output separates Lua's number subtypes: float and double fields default to 0.0,
        // integer fields to 0.
        Assert.Equal("""{"f_bool":false,"f_bytes":"","f_double":0.0,"f_enum":"SUIT_NONE","f_fixed32":0,"f_fixed64":0,"f_float":0.0,"f_int32":0,"f_int64":0,"f_sfixed32":0,"f_sfixed64":0,"f_sint32":0,"f_sint64":0,"f_string":"","f_uint32":0,"f_uint64":0}""",
            DecodeInLua("codec.test.Scalars", []));
    }

    [Fact]
    public void Repeated_numbers_are_written_packed_and_read_in_either_form()
    {
        var bytes = EncodeInLua("codec.test.Hand", "{ discards = { 1, 2, 3 } }");
        // 0x1A is field 3 with wire type 2 (3 * 8 + 2), followed by the length 3 and one byte for
        // each value.
        Assert.Equal(new byte[] { 0x1A, 3, 1, 2, 3 }, bytes);
        // Field 3 unpacked (tag 0x18), then packed, then an unknown enum number in a packed list.
        byte[] mixed = [0x18, 0x05, 0x1A, 0x02, 0x06, 0x07, 0x62, 0x02, 0x01, 0x09];
        // The unpacked 5 and the packed 6 and 7 end up in one list, in wire order. Tag 0x62 is
        // field 12, length-delimited, holding 1 and 9: the 1 gets its enum name, while 9 has none
        // and stays a number.
        Assert.Equal("""{"discards":[5,6,7],"suits":["CHARACTERS",9]}""", DecodeInLua("codec.test.Hand", mixed, "{ discards = t.discards, suits = t.suits }"));
    }

    [Fact]
    public void Unknown_fields_and_mismatched_wire_types_are_skipped()
    {
        var tile = new Tile { Suit = Suit.Bamboo, Value = 4 }.ToByteArray();
        // Tags above 15 take two bytes: 0x90 0x03 is 0x10 + 3 * 128 = 400, which is field 50 with
        // wire type 0.
        byte[] extra =
        [
            0x90, 0x03, 0x2A,             // field 50, varint 42
            0x9A, 0x03, 0x02, 0x41, 0x42, // field 51, two bytes
            0xA5, 0x03, 1, 2, 3, 4,       // field 52, fixed32
            0x12, 0x01, 0x78,             // field 2 (an int32) as a length-delimited field
        ];
        // The extra bytes stand both before and after the tile. The copy behind it shows that a
        // field 2 of the wrong wire type does not disturb the 4 already read.
        Assert.Equal("""{"suit":"BAMBOO","value":4}""", DecodeInLua("codec.test.Tile", [.. extra, .. tile, .. extra]));
    }

    [Fact]
    public void A_oneof_holds_one_member()
    {
        Assert.Contains(
            "protobuf.c: encode codec.test.Hand: field 'reason' oneof 'result' already has 'points' set",
            _scripts.RunError("pb.encode('codec.test.Hand', { points = 1, reason = 'x' })"),
            StringComparison.Ordinal);
        // Joining two serialized messages merges them when parsed, so the oneof occurs twice on
        // the wire. The later member wins and the earlier one is cleared, which leaves no points
        // key.
        var both = new Hand { Points = 8 }.ToByteArray().Concat(new Hand { Reason = "late" }.ToByteArray()).ToArray();
        Assert.Equal("""{"reason":"late"}""", DecodeInLua("codec.test.Hand", both, "{ points = t.points, reason = t.reason }"));
    }

    /// <summary>
    /// The error gives the path to the bad value: list positions count from 1 as in Lua, map
    /// entries show their key in brackets, and nested messages are joined by dots. In melds[x] it
    /// is the key itself that does not fit. 1 &lt;&lt; 40 is 1099511627776, beyond 32 bits.
    /// </summary>
    [Theory]
    [InlineData("codec.test.Hand", "{ tiles = { { value = 1 }, { value = 'x' } } }", "field 'tiles[2].value' expects an integer, got string")]
    [InlineData("codec.test.Tile", "{ value = 1 << 40 }", "field 'value' 1099511627776 is out of the 32-bit range")]
    [InlineData("codec.test.Tile", "{ value = 1.5 }", "field 'value' expects an integer, got 1.5")]
    [InlineData("codec.test.Tile", "{ suit = 'HEARTS' }", "field 'suit' 'HEARTS' is no value of codec.test.Suit")]
    [InlineData("codec.test.Scalars", "{ f_uint32 = -1 }", "field 'f_uint32' -1 is out of the unsigned 32-bit range")]
    [InlineData("codec.test.Scalars", "{ f_bool = 1 }", "field 'f_bool' expects a boolean, got number")]
    [InlineData("codec.test.Scalars", "{ f_string = 5 }", "field 'f_string' expects a string, got number")]
    [InlineData("codec.test.Hand", "{ scores = { east = 'x' } }", "field 'scores[east]' expects an integer, got string")]
    [InlineData("codec.test.Hand", "{ melds = { x = {} } }", "field 'melds[x]' expects an integer, got string")]
    [InlineData("codec.test.Hand", "{ drawn = 5 }", "field 'drawn' expects a table (message codec.test.Tile), got number")]
    [InlineData("codec.test.Hand", "{ discards = 3 }", "field 'discards' expects a table (list), got number")]
    [InlineData("codec.test.Hand", "{ previous = { previous = { tiles = { { suit = true } } } } }", "field 'previous.previous.tiles[1].suit' expects an enum name or number of codec.test.Suit, got boolean")]
    public void A_value_that_does_not_fit_raises_an_error_naming_the_field(string message, string table, string expected)
    {
        var error = _scripts.RunError($"pb.encode('{message}', {table})");
        Assert.Contains($"protobuf.c: encode {message}: {expected}", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// The byte 8 is the tag of field 1 as a varint with no value behind it. In the Hand case, 58
    /// opens field 7 with a length of 5, but only two bytes follow. The table that contains itself
    /// would recurse without end, so the nesting limit has to stop it.
    /// </summary>
    [Theory]
    [InlineData("pb.encode('codec.test.Nope', {})", "protobuf.c: encode: unknown message 'codec.test.Nope'")]
    [InlineData("pb.decode('Tile', '')", "protobuf.c: decode: unknown message 'Tile'")]
    [InlineData("pb.encode('codec.test.Tile', 'x')", "protobuf.c: encode codec.test.Tile: expects a table, got string")]
    [InlineData("pb.decode('codec.test.Tile', '\\8')", "protobuf.c: decode codec.test.Tile: malformed bytes")]
    [InlineData("pb.decode('codec.test.Hand', '\\58\\5\\8\\1')", "protobuf.c: decode codec.test.Hand: malformed bytes")]
    [InlineData("pb.load('not a set')", "protobuf.c: load: not a descriptor set")]
    [InlineData("local h = {} h.previous = h pb.encode('codec.test.Hand', h)", "nesting deeper than 100 messages")]
    public void Unknown_messages_and_malformed_input_raise_errors(string chunk, string expected) =>
        Assert.Contains(expected, _scripts.RunError(chunk), StringComparison.Ordinal);

    [Fact]
    public void A_generated_message_round_trips_through_lua()
    {
        var hand = new Hand
        {
            Player = "南",
            Tiles = { new Tile { Suit = Suit.Dots, Value = 7 } },
            Scores = { ["n"] = 1 },
            Melds = { [1] = new Tile { Value = 2 } },
            Points = 32,
            Streak = 3,
            At = new Timestamp { Seconds = 9 },
        };
        // Only points is set in the oneof, so reason must decode as nil. A default value there
        // would make encode refuse the table for having two members set.
        var roundTrip = (NLua.LuaFunction)_scripts.RunOne("return function(b) return pb.encode('codec.test.Hand', pb.decode('codec.test.Hand', b)) end")!;
        using var function = _scripts.Host.Ref(roundTrip);
        var frame = function.Begin();
        frame.Push(hand.ToByteArray());
        Assert.True(frame.InvokeBytes(out var bytes));
        Assert.Equal(hand, Hand.Parser.ParseFrom(bytes));
    }

    /// <summary>
    /// Reads the compiled schema embedded in the test assembly. If the resource name doesn't match,
    /// the stream is null and the Length access throws; ReadExactly throws on a short read instead
    /// of returning a partly filled array.
    /// </summary>
    private static byte[] DescriptorSet()
    {
        using var stream = typeof(ProtobufModuleTests).Assembly.GetManifestResourceStream("codec_test.pb")!;
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>
    /// The table argument is Lua source pasted into the chunk, not data. The result is read with
    /// InvokeBytes because encoded messages are binary and need not be valid text.
    /// </summary>
    private byte[] EncodeInLua(string message, string table)
    {
        var function = (NLua.LuaFunction)_scripts.RunOne($"return function() return pb.encode('{message}', {table}) end")!;
        using var encode = _scripts.Host.Ref(function);
        Assert.True(encode.Begin().InvokeBytes(out var bytes));
        return bytes!;
    }

    /// <summary>The decoded table (or <paramref name="view"/> of it, t) as JSON with sorted keys.</summary>
    private string DecodeInLua(string message, byte[] bytes, string view = "t")
    {
        // The view is a Lua expression over the decoded table t, which lets a test pick out a few
        // fields. Keys are sorted because Lua's table order is unspecified and the tests compare
        // the JSON as exact text.
        var function = (NLua.LuaFunction)_scripts.RunOne(
            $"return function(b) local t = pb.decode('{message}', b) return json.encode({view}, {{ sort_keys = true }}) end")!;
        using var decode = _scripts.Host.Ref(function);
        var call = decode.Begin();
        call.Push(bytes);
        Assert.True(call.Invoke(out var json));
        return (string)json!;
    }
}
