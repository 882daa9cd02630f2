/*
 * Pins down how JsonHelper writes and reads JSON: which members take part, how names are matched,
 * and what null or a wrong shape gives. The private Record type has one field and one property so
 * that both kinds are covered.
 */
using System.Text.Json;
using Frame.Game.Utility;

namespace Client.Tests.Util;

public sealed class JsonHelperTests
{
    [Fact]
    public void Public_fields_and_properties_are_written_under_their_own_names()
    {
        // The property comes before the field although the field is declared first, and the
        // Chinese character is written unescaped.
        Assert.Equal("{\"Name\":\"东\",\"Count\":2}", JsonHelper.SerializeObject(new Record { Name = "东", Count = 2 }));
        Assert.Equal("null", JsonHelper.SerializeObject(null));
    }

    [Fact]
    public void Reading_matches_members_by_name_in_any_letter_case()
    {
        // "Other" has no matching member and is ignored.
        var record = JsonHelper.DeserializeJsonToObject<Record>("{\"name\":\"南\",\"COUNT\":3,\"Other\":1}")!;
        Assert.Equal(("南", 3), (record.Name, record.Count));
        Assert.Null(JsonHelper.DeserializeJsonToObject<Record>("null"));
        Assert.Equal([1, 2], JsonHelper.DeserializeJsonToList<int>("[1,2]"));
        Assert.Throws<JsonException>(() => JsonHelper.DeserializeJsonToObject<Record>("[1]"));
    }

    [Fact]
    public void An_anonymous_instance_serves_as_the_model()
    {
        // Only the model's type matters; its values don't reach the result.
        var model = new { id = 0, tag = string.Empty };
        var read = JsonHelper.DeserializeAnonymousType("{\"id\":3,\"tag\":\"西\"}", model)!;
        Assert.Equal((3, "西"), (read.id, read.tag));
    }

    private sealed class Record
    {
        public int Count;

        public string Name { get; set; } = string.Empty;
    }
}
