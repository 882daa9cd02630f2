/*
 * Tests the rapidjson module as scripts use it: encoding, pretty printing, decoding, round trips
 * and error messages. The constructor stores the module in the Lua global json, and the tests then
 * run short chunks through the fixture and compare the result or the error text. Expected strings
 * are exact, so a change in number format, key order or spacing shows up here.
 */
namespace Client.Tests.Scripting;

public sealed class JsonModuleTests : IDisposable
{
    private readonly ScriptFixture _scripts = new();

    public JsonModuleTests() => _scripts.Run("json = require 'rapidjson'");

    public void Dispose() => _scripts.Dispose();

    /// <summary>
    /// sort_keys is needed because Lua does not define the order of table keys. A plain empty table
    /// encodes as an object, so an empty list must be marked with json.array. Keys 1 and 3 with a
    /// gap also give an object, with the keys turned into strings.
    /// </summary>
    [Theory]
    [InlineData("{ 1, 2, 3 }", "[1,2,3]")]
    [InlineData("{}", "{}")]
    [InlineData("json.array()", "[]")]
    [InlineData("json.array({})", "[]")]
    [InlineData("json.object({ 'a', 'b' })", """{"1":"a","2":"b"}""")]
    [InlineData("{ [1] = 1, [3] = 3 }", """{"1":1,"3":3}""")]
    [InlineData("{ a = json.null, b = false }", """{"a":null,"b":false}""")]
    [InlineData("'q\"b\\\\s\\n\\1/'", "\"q\\\"b\\\\s\\n\\u0001/\"")]
    [InlineData("'中文'", "\"中文\"")]
    [InlineData("-7", "-7")]
    [InlineData("3.0", "3.0")]
    [InlineData("0.1", "0.1")]
    [InlineData("0.1 + 0.2", "0.30000000000000004")]
    [InlineData("1e300", "1e+300")]
    [InlineData("math.maxinteger", "9223372036854775807")]
    [InlineData("{ z = 1, a = { y = 2, b = { 3 } } }", """{"a":{"b":[3],"y":2},"z":1}""")]
    public void Values_encode_as_json(string value, string expected) =>
        Assert.Equal(expected, _scripts.RunOne($"return json.encode({value}, {{ sort_keys = true }})"));

    [Fact]
    public void Pretty_output_indents_by_four_spaces()
    {
        // The empty table stays on one line as {} even in pretty mode.
        const string expected = "{\n    \"list\": [\n        1,\n        {}\n    ],\n    \"name\": \"x\"\n}";
        Assert.Equal(expected, _scripts.RunOne("return json.encode({ name = 'x', list = { 1, {} } }, { pretty = true, sort_keys = true })"));
    }

    [Fact]
    public void Decoded_values_keep_integers_floats_and_null()
    {
        // Null decodes to json.null, not nil, so the key stays in the table. A fraction or
        // exponent makes a number a float; -0 has neither and becomes an integer.
        var result = _scripts.RunOne("""
            local v = json.decode('{"i": 42, "f": 2.5, "big": 1e20, "s": "\\u4e2d", "n": null, "l": [true, {}], "neg": -0}')
            return table.concat({ math.type(v.i), v.i, math.type(v.f), math.type(v.big), v.s, tostring(v.n == json.null),
                tostring(v.l[1]), type(v.l[2]), math.type(v.neg) }, ' ')
            """);
        Assert.Equal("integer 42 float float 中 true true table integer", result);
        Assert.Equal(7L, _scripts.RunOne("return json.decode('7')"));
    }

    [Fact]
    public void Round_trips_keep_nested_values()
    {
        const string text = """{"a":[1,2.5,"x",null,{"b":[]}],"c":{"d":true}}""";
        // The empty array comes back as {} because decoding leaves a plain empty table. The null
        // keeps its slot as json.null, so the list still has five elements in order.
        Assert.Equal("""{"a":[1,2.5,"x",null,{"b":{}}],"c":{"d":true}}""",
            _scripts.RunOne($"return json.encode(json.decode('{text}'), {{ sort_keys = true }})"));
    }

    /// <summary>
    /// Character positions count from 1: the stray brace in the first row is the seventh character,
    /// and the five characters of '[1, 2' put the end at 6. Encoding errors give a path from $
    /// instead, with Lua's indices, so print in { 1, print } is $.a[2].
    /// </summary>
    [Theory]
    [InlineData("json.decode('{\"a\": }')", "rapidjson.decode: Expected value but found T_OBJ_END at character 7")]
    [InlineData("json.decode('[1, 2')", "rapidjson.decode: Expected comma or array end but found T_END at character 6")]
    [InlineData("json.decode('NaN')", "rapidjson.decode: Expected value but found invalid token at character 1")]
    [InlineData("json.decode(5)", "rapidjson.decode: expects a string, got number")]
    [InlineData("json.encode({ a = { 1, print } })", "rapidjson.encode: cannot encode a function at $.a[2]")]
    [InlineData("json.encode({ x = 0/0 })", "rapidjson.encode: cannot encode")]
    [InlineData("json.encode({ [true] = 1 })", "rapidjson.encode: cannot encode a boolean key at $")]
    [InlineData("local t = {} t.self = t json.encode(t)", "rapidjson.encode: the table at $.self contains itself")]
    [InlineData("json.encode({}, 'pretty')", "rapidjson.encode: options must be a table")]
    public void Mistakes_raise_errors_that_say_where(string chunk, string expected) =>
        Assert.Contains(expected, _scripts.RunError(chunk), StringComparison.Ordinal);
}
