/*
 * Checks the analysis that finds which discards leave a hand waiting, and which draws then win.
 * The tests write a hand as kind indexes, turn it into tile codes (kind 30 is 0x34) and call
 * IsTingCard, which returns whether a waiting discard exists, gives the JSON text and leaves the
 * findings in m_tingCard, keyed by discard code. The last two tests step AnalyseTing by hand,
 * since it reports through a callback. xUnit creates a new instance per test, so the logic object
 * and its table are not shared between tests.
 */
using Frame.Game.Lobby;

namespace Core.Tests.Mahjong;

public class IsTingCardTests
{
    /// <summary>
    /// Keys and cards are decimal tile codes, while byCardData and byJCardData hold kind indexes:
    /// under discard 52 (0x34, kind 30) the winning draw is 53 (0x35, kind 31), so the pair reads
    /// 31,31. Its remain is 2 because 0x35 occurs twice among the unseen tiles passed in. The text
    /// is compared character by character, so property order matters too.
    /// </summary>
    private const string ExampleText =
        """{"52":{"byHuCards":[{"card":53,"remain":2,"huResult":{"byComCount":4,"byCardData":[[1,0,1,2],[1,9,10,11],[1,18,19,20],[4,27,27,27]],"byJCardData":[31,31],"byHuType":1}}],"bHuType":false},"53":{"byHuCards":[{"card":52,"remain":1,"huResult":{"byComCount":4,"byCardData":[[1,0,1,2],[1,9,10,11],[1,18,19,20],[4,27,27,27]],"byJCardData":[30,30],"byHuType":1}}],"bHuType":false}}""";

    private readonly GameHuLogic _logic = new(34);

    [Fact]
    public void Lists_each_waiting_discard_with_its_wins_as_compact_json()
    {
        int[] hand = Hands.Codes(Hands.Parse("0 1 2 9 10 11 18 19 20 27x3 30 31"));

        bool waiting = _logic.IsTingCard(0, hand, [0x35, 0x35, 0x34], null, out string text);

        Assert.True(waiting);
        Assert.Equal(ExampleText, text);
    }

    [Fact]
    public void Codes_that_are_not_tiles_are_ignored_in_both_inputs()
    {
        // The hand gains 0x0A and 0, the unseen tiles 0x38 and -3; had any of them been counted,
        // the text would differ from the plain example.
        int[] hand = [.. Hands.Codes(Hands.Parse("0 1 2 9 10 11 18 19 20 27x3 30 31")), 0x0A, 0];

        _logic.IsTingCard(0, hand, [0x35, 0x38, 0x35, 0x34, -3], null, out string text);

        Assert.Equal(ExampleText, text);
    }

    [Fact]
    public void A_hand_that_no_discard_leaves_waiting_gives_false_and_the_empty_text()
    {
        // Fourteen different kinds with no two neighbours, so the hand has no pair, triplet or run
        // and is far more than one exchange from winning.
        int[] hand = Hands.Codes(Hands.Parse("0 2 4 6 8 10 12 14 16 18 20 22 24 26"));

        bool waiting = _logic.IsTingCard(0, hand, [0x01], null, out string text);

        Assert.False(waiting);
        Assert.Equal(string.Empty, text);
        Assert.Empty(_logic.m_tingCard.data);
    }

    [Fact]
    public void A_winning_hand_lists_drawing_back_each_discard_among_its_wins()
    {
        int[] counts = Hands.Parse("0 1 2 9 10 11 18 19 20 27x3 30x2");

        _logic.IsTingCard(0, Hands.Codes(counts), [], null, out _);

        int[] kinds = [.. Enumerable.Range(0, Hands.Kinds).Where(kind => counts[kind] > 0)];
        // Keys are compared in sequence, so this also holds the table to ascending kind order.
        Assert.Equal(kinds.Select(Hands.Code), _logic.m_tingCard.data.Keys);
        Assert.All(kinds, kind => Assert.Contains(
            _logic.m_tingCard.data[Hands.Code(kind)].byHuCards,
            win => win.card == Hands.Code(kind) && win.huResult.byHuType == GameHuLogic.ZJMJ_PX.MSG_ZJ_FT_PING));
    }

    [Fact]
    public void A_kind_held_four_times_is_never_drawn()
    {
        // Discarding 27 leaves 13 tiles that still wait on kind 9: 0 1 2 twice, 5 6 7, the pair of
        // 0 and a third 9.
        int[] counts = Hands.Parse("0x4 1x2 2x2 5 6 7 9x2 27");
        int[] withFifth = Hands.Parse("0x5 1x2 2x2 5 6 7 9x2");
        Assert.True(_logic.IsCanHP(0, withFifth, null) > 0); // drawing a fifth copy would win

        bool waiting = _logic.IsTingCard(0, Hands.Codes(counts), [], null, out _);

        Assert.True(waiting);
        Assert.All(_logic.m_tingCard.data.Values, discard =>
            Assert.DoesNotContain(discard.byHuCards, win => win.card == Hands.Code(0)));
    }

    [Fact]
    public void Wins_copy_their_results_and_count_the_unseen_copies()
    {
        int[] hand = Hands.Codes(Hands.Parse("0 1 2 3 4 5 6 7 8 9 10 11 30x2"));

        _logic.IsTingCard(0, hand, [0x03, 0x03, 0x06, 0x09, 0x37], null, out _);

        // Without 0x09 the hand holds 0 to 7, a run and a pair, which kinds 2, 5 and 8 complete;
        // the remains 2, 1 and 1 are how often their codes occur in the unseen list.
        TagTingHuCard afterNine = _logic.m_tingCard.data[0x09];
        Assert.Equal([(0x03, 2), (0x06, 1), (0x09, 1)], afterNine.byHuCards.Select(win => (win.card, win.remain)));
        Assert.False(afterNine.bHuType);
        Assert.Equal(3, afterNine.byHuCards.Select(win => win.huResult).Distinct().Count());
        Assert.DoesNotContain(afterNine.byHuCards, win => ReferenceEquals(win.huResult, _logic.m_result));
    }

    [Fact]
    public void Each_analysis_starts_from_an_empty_table()
    {
        _logic.IsTingCard(0, Hands.Codes(Hands.Parse("0 1 2 9 10 11 18 19 20 27x3 30 31")), [], null, out _);

        _logic.IsTingCard(0, Hands.Codes(Hands.Parse("0 1 2 9 10 11 18 19 20 28x3 32 33")), [], null, out _);

        Assert.Equal([0x36, 0x37], _logic.m_tingCard.data.Keys);
    }

    [Fact]
    public void A_wildcard_widens_the_wins()
    {
        // Code 0x31 makes kind 27 the wildcard, and the hand holds one.
        int[] hand = Hands.Codes(Hands.Parse("0 1 2 9 10 11 18 19 20 27 28x3 30"));

        _logic.IsTingCard(0x31, hand, [], null, out _);

        // Discarding the honour 30 leaves the wildcard to pair with any drawn tile.
        TagTingHuCard afterHonour = _logic.m_tingCard.data[0x34];
        Assert.Contains(afterHonour.byHuCards, win => win.card == 0x33 && win.huResult.byJCardData is [29, 27]);
        Assert.True(afterHonour.byHuCards.Count > 20);
    }

    [Fact]
    public void The_deferred_form_analyses_on_its_second_step_and_calls_back_once()
    {
        int[] hand = Hands.Codes(Hands.Parse("0 1 2 9 10 11 18 19 20 27x3 30 31"));
        var calls = new List<(bool Waiting, string Text)>();

        var steps = _logic.AnalyseTing(0.5f, 0, hand, [0x35, 0x35, 0x34], null, (waiting, text) => calls.Add((waiting, text)));

        Assert.Empty(calls);
        // The first step only yields null; the analysis and the callback both run in the second,
        // which also ends the sequence.
        Assert.True(steps.MoveNext());
        Assert.Null(steps.Current);
        Assert.Empty(calls);
        Assert.False(steps.MoveNext());
        Assert.Equal([(true, ExampleText)], calls);
    }

    [Fact]
    public void The_deferred_form_runs_without_a_callback()
    {
        var steps = _logic.AnalyseTing(0, 0, Hands.Codes(Hands.Parse("0 1 2 9 10 11 18 19 20 27x3 30 31")), [], null, null);

        Assert.True(steps.MoveNext());
        Assert.False(steps.MoveNext());
        // The table is filled even though nobody receives the outcome: discards 30 and 31 both
        // leave a wait.
        Assert.Equal(2, _logic.m_tingCard.data.Count);
    }
}
