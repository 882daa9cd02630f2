/*
 * Plays a hand-written round through table.Replay, writes it to and reads it from
 * table.ReplayFile, and reviews discards with table.DiscardReview and table.Viewer. The
 * constructor loads the protocol module and tile helpers, then defines the Lua globals record and
 * summary that the tests share. Each call to record builds a new table, so a test may damage its
 * copy freely. States are compared as the one-line text that summary produces.
 */
namespace Client.Tests.Scripts;

/// <summary>
/// table.Replay, table.ReplayFile and table.DiscardReview on a short recorded round written here (a
/// deal, two draws, two discards, a pong and the result): stepping, the seats' views, the replay
/// file's checks and the review of a discard.
/// </summary>
public sealed class ReplayTests : IDisposable
{
    private readonly GameScripts _scripts = new();

    public ReplayTests()
    {
        // Registered before the scripts are required, so that proto.mahjong can be found when one
        // of them asks for it.
        _scripts.Host.AddLoader(ContentScripts.StringModule("proto.mahjong", global::Mahjong.Protocol.DescriptorSet.ReadBytes()));
        // The Lua below uses T, t and codes without defining them, so the helpers are run in the
        // same host first. In the expected strings, codes prints tiles as two digits: 9m is 09, 9s
        // is 19, 1p is 21 and 7z is 37.
        _scripts.Run(ScriptTiles.Helpers);
        // In summary each seat reads view[hand count|melds|discards|score], so 1[10|MELD_PONG:19
        // 19 19|31|0] is ten tiles, a pong of 9s, a discarded 1z and no points. The record has six
        // events in order of at_ms: deal, draw, discard, meld, discard, result. Step numbers in
        // the tests count these events.
        _scripts.Run("""
            Replay = require 'table.Replay'
            ReplayFile = require 'table.ReplayFile'
            DiscardReview = require 'table.DiscardReview'
            json = require 'rapidjson'
            function summary(s)
                local seats = {}
                for v = 0, 3 do
                    local seat = s.seats[v]
                    local melds = {}
                    for i, m in ipairs(seat.melds) do melds[i] = m.kind .. ':' .. codes(m.tiles) end
                    seats[#seats + 1] = string.format('%d[%d|%s|%s|%d]', v, seat.hand_count, table.concat(melds, ','), codes(seat.discards), seat.score)
                end
                return string.format('hand %s | %s | %s', codes(s.hand), table.concat(seats, ' '), s.phase)
            end
            -- Seat 0 deals and draws 7z, discards 9s, which seat 1 pongs; seat 1 discards 1z; the wall runs out (a short record).
            function record()
                return {
                    version = 1, round_id = 42, rule_set = 'standard', round_number = 1, dealer = 0, wildcard = 0, started_at_ms = 1000,
                    wall = {},
                    seats = { { seat = 0, player_id = 5, nickname = 'Ann', score = 10 }, { seat = 1, nickname = 'Bot1', is_bot = true, score = 0 },
                              { seat = 2, nickname = 'Bot2', is_bot = true, score = 0 }, { seat = 3, nickname = 'Bot3', is_bot = true, score = 0 } },
                    events = {
                        { at_ms = 0, deal = { wall_remaining = 83, hands = { { tiles = T('123456789m 123m 9s') }, { tiles = T('99s 123p 456p 789p 1z 2z') },
                            { tiles = T('444m 555m 666m 777m 3z') }, { tiles = T('33s 44s 55s 66s 77s 88s 4z') } } } },
                        { at_ms = 0, draw = { seat = 0, tile = t('7z'), wall_remaining = 83 } },
                        { at_ms = 900, discard = { seat = 0, tile = t('9s') } },
                        { at_ms = 1800, meld = { seat = 1, meld = { kind = 'MELD_PONG', tiles = T('999s'), from_seat = 0 } } },
                        { at_ms = 2700, discard = { seat = 1, tile = t('1z') } },
                        { at_ms = 2800, result = { round_number = 1, ['end'] = 'END_WALL_EXHAUSTED', winner = -1, from_seat = -1,
                            seats = { { seat = 0, total_score = 10 }, { seat = 1, total_score = 0 }, { seat = 2, total_score = 0 }, { seat = 3, total_score = 0 } } } },
                    },
                }
            end
            """);
    }

    public void Dispose() => _scripts.Dispose();

    /// <summary>
    /// Six events are played, then two steps back lead to step 4, which must equal a new replay
    /// sought to step 4. Changing the view afterwards keeps the step and switches whose hand is
    /// shown.
    /// </summary>
    [Fact]
    public void Each_seat_sees_its_own_tiles_and_stepping_back_gives_the_state_of_seeking_there()
    {
        var seen = _scripts.Run("""
            local r = Replay.new(record(), 0)
            while Replay.forward(r) do end
            local ended = summary(Replay.state(r))
            local hands = {}
            for seat = 0, 3 do hands[#hands + 1] = codes(r.states[seat].hand) end
            Replay.back(r); Replay.back(r)
            local back = summary(Replay.state(r))
            local sought = summary(Replay.seek(Replay.new(record(), 0), 4).states[0])
            Replay.view(r, 1)
            return ended, table.concat(hands, ' | '), back == sought, r.step, summary(Replay.state(r)), Replay.atEnd(r)
            """);

        // Seat 1 holds ten tiles: 13 dealt, less two for the pong and one for its discard. The
        // claimed 9s is gone from seat 0's discards, which is why that field is empty.
        Assert.Equal("hand 01 01 02 02 03 03 04 05 06 07 08 09 37 | 0[13|||10] 1[10|MELD_PONG:19 19 19|31|0] 2[13|||0] 3[13|||0] | PHASE_ROUND_OVER", seen[0]);
        // All four hands can be read at the end although the replay was opened for seat 0, as
        // r.states holds one state for each seat.
        Assert.Equal("01 01 02 02 03 03 04 05 06 07 08 09 37 | 21 22 23 24 25 26 27 28 29 32 | 04 04 04 05 05 05 06 06 06 07 07 07 33 | 13 13 14 14 15 15 16 16 17 17 18 18 34", seen[1]);
        Assert.Equal(true, seen[2]);
        // Lua integers arrive as long, hence the L.
        Assert.Equal(4L, seen[3]);
        // Seat 1's view of step 4: its own hand after the pong, before its discard.
        Assert.Equal("hand 21 22 23 24 25 26 27 28 29 31 32 | 0[13|||10] 1[11|MELD_PONG:19 19 19||0] 2[13|||0] 3[13|||0] | PHASE_TURN", seen[4]);
        Assert.Equal(false, seen[5]);
    }

    /// <summary>
    /// The first text is not compared. The decoded record is encoded, then decoded and encoded once
    /// more, and those two texts must match, so a form that keeps changing would fail. The field
    /// checks make sure that the content survived as well. A refused file raises a Lua error
    /// carrying its reason.
    /// </summary>
    [Fact]
    public void A_record_written_to_a_file_reads_back_the_same()
    {
        var same = _scripts.RunOne("""
            local text = ReplayFile.encode(record())
            local back, err = ReplayFile.decode(text)
            assert(back, err)
            return ReplayFile.encode(back) == ReplayFile.encode(ReplayFile.decode(ReplayFile.encode(back)))
                and back.round_id == 42 and #back.events == 6 and back.events[4].meld.meld.kind == 'MELD_PONG'
            """);

        Assert.Equal(true, same);
    }

    /// <summary>
    /// Each first value is a Lua expression giving the file's content, evaluated after edited has
    /// been defined. The large file is MAX_BYTES of spaces plus the header, so it exceeds the limit
    /// by the header's length. A version of the wrong type is refused by the protobuf encoder,
    /// while 2 has the right type and is refused as unknown. Lua lists start at 1, so seats[4] =
    /// nil leaves three seats, and events[4] at 100 comes before event 3 at 900.
    /// </summary>
    public static TheoryData<string, string> MalformedFiles => new()
    {
        { "'a plain text'", "不是牌局录像 The file is not a replay" },
        { "ReplayFile.HEADER .. string.rep(' ', ReplayFile.MAX_BYTES)", "文件太大 The file is too large for a replay" },
        { "ReplayFile.HEADER .. '{ not json'", "录像已损坏 The replay is damaged: it is not JSON" },
        { "ReplayFile.HEADER .. '{\"version\": \"one\"}'", "录像已损坏 The replay is damaged: protobuf.c: encode mahjong.RoundRecord: field 'version' expects an integer, got string" },
        { "ReplayFile.HEADER .. '{\"version\": 2}'", "录像已损坏 The replay is damaged: unknown record version 2" },
        { "edited(function(r) r.dealer = 4 end)", "录像已损坏 The replay is damaged: no such dealer" },
        { "edited(function(r) r.seats[4] = nil end)", "录像已损坏 The replay is damaged: a round has four seats, this one 3" },
        { "edited(function(r) r.events[1].deal.hands[2].tiles[13] = nil end)", "录像已损坏 The replay is damaged: a dealt hand is not 13 tiles" },
        { "edited(function(r) r.events[3].discard.tile = 0x3a end)", "录像已损坏 The replay is damaged: event 3 names no tile" },
        { "edited(function(r) r.events[3].discard.seat = 5 end)", "录像已损坏 The replay is damaged: event 3 names no seat" },
        { "edited(function(r) r.events[4].at_ms = 100 end)", "录像已损坏 The replay is damaged: event 4 is earlier than the one before" },
        { "edited(function(r) r.events[6] = nil end)", "录像已损坏 The replay is damaged: the record has no result" },
        { "edited(function(r) r.events[3] = { at_ms = 900 } end)", "录像已损坏 The replay is damaged: event 3 is empty" },
    };

    [Theory]
    [MemberData(nameof(MalformedFiles))]
    public void A_malformed_file_is_refused_with_its_reason(string file, string reason)
    {
        // The changed record goes through ReplayFile.encode first, so the expected reasons rely on
        // encode writing a faulty record and on decode refusing it.
        _scripts.Run("function edited(change) local r = record(); change(r); return ReplayFile.encode(r) end");

        var result = _scripts.Run($"return ReplayFile.decode({file})");

        // decode reports a refusal as nil followed by the reason, so both return values are
        // checked.
        Assert.Null(result[0]);
        Assert.Equal(reason, result[1]);
    }

    /// <summary>
    /// The hand has 14 tiles and is ready before the discard (0). Giving up 2p breaks the 24p wait
    /// and leaves it one away (1). The best discard is 7z, code 37, which waits on 3p: four copies
    /// less the one in seat 1's discards makes 3.
    /// </summary>
    [Fact]
    public void A_discard_is_reviewed_with_the_shanten_before_and_after_and_the_discards_keeping_most_tiles()
    {
        var review = _scripts.RunOne("""
            -- 123m 456m 789m 11p 24p and a lone 7z: giving away 7z leaves a ready hand waiting on 3p (one 3p seen).
            local s = require('table.State').new()
            s.hand = T('123456789m 11p 24p 7z')
            s.seats[1].discards = T('3p')
            local r = DiscardReview.of({ tile = t('2p'), state = s })
            return string.format('%d %d %d|%s %d', r.before, r.after, #r.best, codes({ r.best[1].discard }), r.best[1].total) .. '|' .. DiscardReview.describe(r)
            """);

        // The counts leave out tiles already seen: 1p has 2 left since two are in the hand, and 2p
        // has 3 since one was just discarded. The five listed kinds add up to 15, and the dots
        // stand for 6p with 4 and 7z with 3, giving 22.
        Assert.Equal(
            """
            0 1 1|37 3|打 Discard 二筒   向听 Shanten 听 ready → 1
            进张 Accepted 一筒×2 二筒×3 三筒×3 四筒×3 五筒×4 … (22)
            最多进张 Most accepted: 打 白  三筒×3 (3)
            """,
            review);
    }

    /// <summary>
    /// These stubs must be in place before the chunk that requires table.Viewer. Player id 5 sits
    /// at seat 0 in the record, which is why the viewer opens there.
    /// </summary>
    [Fact]
    public void The_viewer_opens_a_record_at_the_player_s_seat_with_every_hand_and_the_review_beside_its_discard()
    {
        _scripts.StubInert("util.sound", "util.timer", "util.shots", "lobby.Lobby");
        _scripts.Stub("lobby.Session", "return { player = { id = 5 } }");
        _scripts.Stub("ui.Widgets", """
            local W = { texts = {}, active = {} }
            function W.setText(c, path, text) W.texts[path] = text end
            function W.setActive(c, path, on) W.active[path] = on end
            function W.onClick() end
            return W
            """);
        // open follows the order a view relies on here: the controller is set, then init runs,
        // then open.
        _scripts.Stub("ui.Windows", """
            local W = { views = {} }
            function W.register(name, view) W.views[name] = view; return view end
            function W.close() end
            function W.open(name) local v = W.views[name]; v.controller = {}; v:init(v.controller); v:open(v.controller) end
            return W
            """);
        _scripts.Stub("table.Board", """
            local B = {}
            function B.open() end
            function B.draw(scene) B.scene = scene end
            return B
            """);

        // After step 3, seat 0 has drawn 7z and discarded 9s, so it holds 13 tiles, and seat 1
        // still has its 13 because the pong is event 4. The pattern takes the first line of the
        // analysis.
        var shown = _scripts.Run("""
            local Viewer = require 'table.Viewer'
            local Widgets, Board = require 'ui.Widgets', require 'table.Board'
            Viewer.show(ReplayFile.decode(ReplayFile.encode(record())))
            Viewer.seek(3)
            local scene = Board.scene
            return Widgets.texts['Step'], codes(scene.seats[1].open), #scene.seats[0].hand, Widgets.active['AnalysisPlate'], Widgets.texts['Analysis']:match('^[^\n]*')
            """);

        Assert.Equal("步 Step 3 / 6   视角 Seat 0", shown[0]);
        Assert.Equal("19 19 21 22 23 24 25 26 27 28 29 31 32", shown[1]);
        Assert.Equal(13L, shown[2]);
        Assert.Equal(true, shown[3]);
        // Twelve of seat 0's tiles form sets, so it waits on a single tile whether it keeps 9s or
        // 7z. The hand is therefore ready both before and after.
        Assert.Equal("打 Discard 九条   向听 Shanten 听 ready → 听 ready", shown[4]);
    }
}
