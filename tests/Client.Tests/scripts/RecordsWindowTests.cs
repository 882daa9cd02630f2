/*
 * Checks how lobby.Records words a listing and what it does with a record fetched from the server.
 * Session, Viewer, Widgets and Windows are stubbed before lobby.Records is required. The row tests
 * call Records.describe directly, while the last test sends a reply through Records.onMessage and
 * looks at what the Viewer and Widgets stubs were given.
 */
namespace Client.Tests.Scripts;

/// <summary>lobby.Records, the player's recent rounds: each listing's row, and a record from the server opened only when it passes the replay's checks.</summary>
public sealed class RecordsWindowTests : IDisposable
{
    private readonly GameScripts _scripts = new();

    public RecordsWindowTests()
    {
        _scripts.StubInert("util.sound");
        _scripts.Stub("ui.Windows", "return { register = function(name, view) return view end }");
        // setText is recorded, and any other widget function falls through to the metatable and
        // does nothing.
        _scripts.Stub("ui.Widgets", "local W = { texts = {} } function W.setText(c, path, text) W.texts[path] = text end return setmetatable(W, { __index = function() return function() end end })");
        // Only 'standard' has a display name here, so a listing with the rule set 'wildcard' has
        // to show the bare id.
        _scripts.Stub("lobby.Session", "return { ruleSets = { { id = 'standard', name = 'Standard' } } }");
        // V.shown stays nil until show is called with a record, which is how the last test tells
        // that nothing was opened.
        _scripts.Stub("table.Viewer", "local V = {} function V.show(record) V.shown = record end return V");
        _scripts.Run("Records = require 'lobby.Records'; Records.controller = {}");
    }

    public void Dispose() => _scripts.Dispose();

    /// <summary>
    /// Each listing is Lua source, and 'end' is written in brackets because it is a Lua keyword. In
    /// the first, winner 1 is a bot without a nickname and becomes 'Bot 1', and the -1 is the
    /// change of your_seat 0. In the second the winner is your_seat, hence 'You'. In the third,
    /// winner -1 reads as drawn, and a change of 0 is written +0.
    /// </summary>
    public static TheoryData<string, string> Listings => new()
    {
        {
            "{ round_id = 12, rule_set = 'standard', round_number = 3, ['end'] = 'END_WIN_ON_DISCARD', winner = 1, hu_type = 1, hand_name = '平胡', points = 1, your_seat = 0, seats = { { seat = 0, nickname = 'Ann', score_delta = -1 }, { seat = 1, nickname = '', is_bot = true, score_delta = 1 } } }",
            "#12  Standard 第3局  电脑 Bot 1 胡 won  平胡 Plain win 1 番   -1"
        },
        {
            "{ round_id = 13, rule_set = 'wildcard', round_number = 1, ['end'] = 'END_SELF_DRAWN', winner = 0, hu_type = 2, hand_name = '对对胡', points = 2, your_seat = 0, seats = { { seat = 0, nickname = 'Ann', score_delta = 6 } } }",
            "#13  wildcard 第1局  你 You 胡 won 自摸  对对胡 All pongs 2 番   +6"
        },
        {
            "{ round_id = 14, rule_set = 'standard', round_number = 2, ['end'] = 'END_WALL_EXHAUSTED', winner = -1, hu_type = 0, hand_name = '', points = 0, your_seat = 2, seats = { { seat = 2, nickname = 'Ann', score_delta = 0 } } }",
            "#14  Standard 第2局  流局 Drawn   +0"
        },
    };

    [Theory]
    [MemberData(nameof(Listings))]
    public void A_listing_s_row_names_the_round_its_winner_and_the_player_s_change(string listing, string row)
    {
        Assert.Equal(row, _scripts.RunOne($"return Records.describe({listing})"));
    }

    /// <summary>
    /// The record has a known version and dealer but an empty seats list, so the seat count is the
    /// check that refuses it. Run returns both Lua results in order, and the comparison covers the
    /// pair.
    /// </summary>
    [Fact]
    public void A_record_that_fails_the_replay_s_checks_is_not_opened_and_says_why()
    {
        var said = _scripts.Run("""
            Records.onMessage('RoundRecordReply', { result = 0, message = '', record = { version = 1, dealer = 0, wildcard = 0, wall = {}, seats = {}, events = {} } })
            return require('table.Viewer').shown == nil, require('ui.Widgets').texts['Message']
            """);

        Assert.Equal([true, "录像已损坏 The replay is damaged: a round has four seats, this one 0"], said);
    }
}
