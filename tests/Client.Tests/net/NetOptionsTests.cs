/*
 * Checks which host texts NetOptions sends to DNS. The suffix may stand in the middle, as .co does
 * in ws.co.uk, and its case matters: LOCALHOST.COM is refused. Address literals and bare names are
 * not looked up either.
 */
using Frame.Game.Services;

namespace Client.Tests.Net;

public sealed class NetOptionsTests
{
    [Theory]
    [InlineData("localhost.com", true)]
    [InlineData("game.example.net", true)]
    [InlineData("mahjong.org", true)]
    [InlineData("server.cn", true)]
    [InlineData("a.cx", true)]
    [InlineData("b.cc", true)]
    [InlineData("shop.co", true)]
    [InlineData("login.company.io", true)]
    [InlineData("ws.co.uk", true)]
    [InlineData("127.0.0.1", false)]
    [InlineData("::1", false)]
    [InlineData("fe80::1%2", false)]
    [InlineData("LOCALHOST.COM", false)]
    [InlineData("localhost", false)]
    [InlineData("", false)]
    public void Host_texts_with_a_domain_suffix_anywhere_go_to_DNS(string host, bool byDns)
    {
        Assert.Equal(byDns, NetOptions.IsResolvedByDns(host));
    }
}
