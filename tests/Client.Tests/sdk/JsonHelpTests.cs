/*
 * Checks the lenient JSON readers, which give a default instead of throwing when a key is missing,
 * a value cannot be converted or the object itself is null. The theories read one shared reply
 * whose values cover the different JSON kinds, and an engine is kept running because a failed
 * conversion logs to it.
 */
using TellamSdk;

namespace Client.Tests.Sdk;

public sealed class JsonHelpTests : IDisposable
{
    // A conversion that fails writes a debug line to the engine log.
    private readonly TestEngine _engine = new();

    /// <summary>
    /// "time" is a number held as text and "big" is far beyond the range of an int, so one takes
    /// the converting path and the other the failing one.
    /// </summary>
    private static readonly System.Text.Json.Nodes.JsonObject _reply = JsonHelp.Parse("""{"result":0,"msg":"ok","time":"12","flag":1,"on":true,"big":1e40}""")!;

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData("result", 0)]
    [InlineData("time", 12)]
    [InlineData("missing", 0)]
    [InlineData("msg", 0)]
    [InlineData("big", 0)]
    public void Int_values_default_to_zero(string key, int expected) => Assert.Equal(expected, JsonHelp.getIntValue(_reply, key));

    [Theory]
    [InlineData("msg", "ok")]
    [InlineData("result", "0")]
    [InlineData("missing", "")]
    public void String_values_default_to_empty(string key, string expected) => Assert.Equal(expected, JsonHelp.getStringValue(_reply, key));

    /// <summary>
    /// The number 1 under "flag" reads as true and the 0 under "result" as false.
    /// </summary>
    [Theory]
    [InlineData("on", true)]
    [InlineData("flag", true)]
    [InlineData("result", false)]
    [InlineData("missing", false)]
    public void Bool_values_read_integers_as_non_zero(string key, bool expected) => Assert.Equal(expected, JsonHelp.getBoolValue(_reply, key));

    [Fact]
    public void A_missing_object_gives_the_defaults()
    {
        Assert.Equal(string.Empty, JsonHelp.getStringValue(null, "msg"));
        Assert.Equal(0, JsonHelp.getIntValue(null, "result"));
        Assert.False(JsonHelp.getBoolValue(null, "on"));
        Assert.Null(JsonHelp.Parse("not json"));
    }
}
