/*
 * Checks that MutilMap keeps values and keys in the order added, and that the list returned for an
 * unknown key is stored, so later additions to it are kept.
 */
using Frame.Game.Lobby;

namespace Client.Tests.Net;

public sealed class MutilMapTests
{
    [Fact]
    public void Values_gather_per_key_and_reading_an_unknown_key_makes_it_known()
    {
        var map = new MutilMap<uint, string>();
        map.Add(7, "a");
        map.Add(3, "b");
        map.Add(7, "c");

        Assert.Equal(["a", "c"], map[7]);
        Assert.Empty(map[9]);
        map[9].Add("d");

        Assert.Equal([7u, 3u, 9u], map.Keys);
        Assert.Equal(["d"], map[9]);
    }
}
