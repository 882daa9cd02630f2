/*
 * Tests the deferred form of the ready-hand analysis: AnalyseTingCard returns at once and its
 * callback runs while the test engine steps its frames. The expected text comes from a direct
 * IsTingCard call on a separate GameHuLogic, so the two forms are compared without sharing an
 * instance.
 */
using Core.Tests.Mahjong;
using Engine.Loop;
using Frame.Game.Lobby;

namespace Client.Tests.Mahjong.fiber;

public sealed class AnalyseTingCardTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void The_callback_comes_on_the_next_frame_exactly_once_with_what_the_analysis_gives()
    {
        var logic = new GameHuLogic(34);
        int[] hand = Hands.Codes(Hands.Parse("0 1 2 9 10 11 18 19 20 27x3 30 31"));
        Assert.True(new GameHuLogic(34).IsTingCard(0, hand, [0x35, 0x35, 0x34], null, out string expected));
        var calls = new List<(int Frame, bool Waiting, string Text)>();
        _engine.Step();
        int requested = Time.frameCount;

        logic.AnalyseTingCard(0f, 0, hand, [0x35, 0x35, 0x34], null, (waiting, text) => calls.Add((Time.frameCount, waiting, text)));
        Assert.Empty(calls);

        // Three frames rather than one, so that a repeated callback would show up in the list.
        _engine.Step(3);
        (int frame, bool isWaiting, string json) = Assert.Single(calls);
        Assert.Equal(requested + 1, frame);
        Assert.True(isWaiting);
        Assert.Equal(expected, json);
    }

    [Fact]
    public void A_hand_that_waits_nowhere_calls_back_with_false_and_the_empty_text()
    {
        var logic = new GameHuLogic(34);
        var calls = new List<(bool Waiting, string Text)>();

        // Fourteen different tiles, each two indices apart, hold no pair and no finished run, so
        // no single discard leaves them waiting.
        logic.AnalyseTingCard(0f, 0, Hands.Codes(Hands.Parse("0 2 4 6 8 10 12 14 16 18 20 22 24 26")), [], null, (waiting, text) => calls.Add((waiting, text)));
        _engine.Step(2);

        Assert.Equal([(false, string.Empty)], calls);
    }
}
