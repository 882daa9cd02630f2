/*
 * Runs a round from the shuffle to its scoring, on the table's message loop. StartRoundAsync
 * builds the Round and its recorder, and AdvanceAsync drives it: it prompts, plays the seats that
 * are due, and either arms the clock or hands the finished round to FinishRoundAsync. Players'
 * answers come in through OnActionAsync, which applies one move and calls AdvanceAsync again.
 * Events of a move go through Tell before AdvanceAsync prompts for the next decision, so seats
 * know what happened before they are asked.
 */
using Mahjong.Protocol;
using Server.Records;
using Server.Storage;

namespace Server.Game;

/// <summary>The table's rounds: dealing, asking the seats, acting for those without a present human, scoring.</summary>
public sealed partial class Table
{
    private async Task StartRoundAsync()
    {
        foreach (var seat in _seats)
        {
            seat.IsReady = false;
        }
        var wall = Tiles.ShuffledWall(_random);
        // Round, recorder and stage are set before Tell and AdvanceAsync: Tell reads _round and
        // records into _recorder, and AdvanceAsync does nothing unless the stage is Playing.
        _round = new Round(Rules, _dealer, wall, _analysis);
        _roundNumber++;
        _recorder = new RoundRecorder(_round, _roundNumber, wall, Enumerable.Range(0, Round.SeatCount).Select(ViewOf), _time);
        _stage = TableStage.Playing;
        Tell(_round.Start());
        await AdvanceAsync().ConfigureAwait(false);
    }

    private async Task OnActionAsync(ActionReceived received)
    {
        var action = received.Action;
        if (_stage != TableStage.Playing || _round is null)
        {
            Reject(received, ResultCode.ResultWrongState, "No round is being played.");
            return;
        }
        // An answer to an earlier prompt may still be in the inbox when the decision has moved on;
        // the id tells it apart, and IsAwaiting refuses a seat that owes no answer now.
        if (action.PromptId != _promptId || !_round.IsAwaiting(received.Seat))
        {
            Reject(received, ResultCode.ResultWrongState, "That prompt is over.");
            return;
        }
        // A pass needs no tile, so it keeps kind -1 and its Tile is not looked at.
        var kind = -1;
        if (action.Kind != ActionKind.ActionPass && !Tiles.TryKindOf(action.Tile, out kind))
        {
            Reject(received, ResultCode.ResultInvalidRequest, "That is not a tile.");
            return;
        }
        var step = _round.Act(received.Seat, new TableOption(action.Kind, kind));
        if (!step.Accepted)
        {
            Reject(received, ResultCode.ResultInvalidRequest, step.Rejection!);
            return;
        }
        Tell(step.Events);
        await AdvanceAsync().ConfigureAwait(false);
    }

    private static void Reject(ActionReceived received, ResultCode code, string message) =>
        received.Link.Send(new ActionRejected { Result = (int)code, Message = message, PromptId = received.Action.PromptId });

    /// <summary>
    /// Moves the round on as far as it goes without a human: prompts the seats of a new decision, acts
    /// for every seat whose time is up (a bot's thinking time, a human's time-out), and arms the clock
    /// for the next seat due. Ends the round when it is over.
    /// </summary>
    private async Task AdvanceAsync()
    {
        while (_stage == TableStage.Playing && _round is { } round)
        {
            if (round.Phase == RoundPhase.Over)
            {
                await FinishRoundAsync(round).ConfigureAwait(false);
                return;
            }
            PromptIfNewDecision(round);
            // One timestamp serves both the search and the arming, so the time passed to Arm is
            // above zero. With a bot delay of 1 s and a claim time-out of 8 s, the clock is set
            // for 1 s first, then for the 7 s left if the same decision is still open.
            var now = _time.GetTimestamp();
            var due = round.AwaitedSeats().Where(s => TimeLeft(round, s, now) <= TimeSpan.Zero).DefaultIfEmpty(-1).First();
            if (due < 0)
            {
                Arm(round.AwaitedSeats().Min(s => TimeLeft(round, s, now)));
                return;
            }
            var option = _seats[due].IsBotControlled ? _bot.Choose(round, due) : TimeoutOption(round, due);
            var step = round.Act(due, option);
            if (!step.Accepted)
            {
                throw new InvalidOperationException($"The table's own move was refused: {step.Rejection}");
            }
            Tell(step.Events);
        }
    }

    /// <summary>What a human who did not answer in time does: discard the drawn tile, or pass a claim.</summary>
    private TableOption TimeoutOption(Round round, int seat)
    {
        if (round.Phase == RoundPhase.Claims)
        {
            return new TableOption(ActionKind.ActionPass, -1);
        }
        var drawn = round.DrawnKind;
        // The drawn tile goes only if there is one and the hand still holds it; otherwise the bot
        // picks the discard.
        var tile = drawn >= 0 && round.Hand(seat).Counts[drawn] > 0 ? drawn : _bot.ChooseDiscard(round, seat);
        return new TableOption(ActionKind.ActionDiscard, tile);
    }

    /// <summary>
    /// Measured from _decisionStarted, and zero or less once the time is up. The allowance is
    /// looked up at each call, so a seat that changes between human and bot control gets the other
    /// limit from the same start.
    /// </summary>
    private TimeSpan TimeLeft(Round round, int seat, long now)
    {
        var allowed = _seats[seat].IsBotControlled ? _options.BotActionDelay
            : round.Phase == RoundPhase.Turn ? _options.TurnTimeout
            : _options.ClaimTimeout;
        return allowed - _time.GetElapsedTime(_decisionStarted, now);
    }

    private void PromptIfNewDecision(Round round)
    {
        if (round.DecisionNumber == _promptedDecision)
        {
            return;
        }
        // A new prompt id makes answers to older prompts stale. The clock is started before the
        // prompts are built, because PromptFor works out TimeLeftMs from it.
        _promptedDecision = round.DecisionNumber;
        _promptId++;
        _decisionStarted = _time.GetTimestamp();
        foreach (var seat in round.AwaitedSeats())
        {
            if (!_seats[seat].IsBotControlled)
            {
                Send(seat, PromptFor(round, seat));
            }
        }
    }

    /// <summary>Tells every seat what happened, each seeing only its own concealed tiles.</summary>
    private void Tell(IReadOnlyList<RoundEvent> events)
    {
        foreach (var happened in events)
        {
            _recorder?.Add(happened);
            // RoundEnded has no case: it would only be recorded here, and FinishRoundAsync
            // broadcasts the result.
            switch (happened)
            {
                case TilesDealt dealt:
                    for (var seat = 0; seat < Round.SeatCount; seat++)
                    {
                        var started = new RoundStarted
                        {
                            RoundNumber = _roundNumber,
                            Dealer = _round!.Dealer,
                            Wildcard = _round.WildCode,
                            WallRemaining = dealt.WallRemaining,
                        };
                        started.Hand.Add(dealt.Hands[seat]);
                        Send(seat, started);
                    }
                    break;
                case TileDrew drew:
                    // The others learn who drew and how many tiles remain; only the copy for the
                    // drawing seat carries the tile.
                    var seen = new TileDrawn { Seat = drew.Seat, WallRemaining = drew.WallRemaining };
                    Broadcast(seen, except: drew.Seat);
                    Send(drew.Seat, new TileDrawn(seen) { Tile = Tiles.CodeOf(drew.Kind) });
                    break;
                case TileThrown thrown:
                    Broadcast(new TileDiscarded { Seat = thrown.Seat, Tile = Tiles.CodeOf(thrown.Kind) });
                    break;
                case MeldMade made:
                    Broadcast(new MeldDeclared { Seat = made.Seat, Meld = made.Meld.ToMessage() });
                    break;
            }
        }
    }

    private async Task FinishRoundAsync(Round round)
    {
        var outcome = round.Outcome!;
        // Scores come first, because ResultOf reads them for TotalScore, and RecordOf in turn
        // needs _lastResult.
        for (var seat = 0; seat < Round.SeatCount; seat++)
        {
            _seats[seat].Score += outcome.ScoreDeltas[seat];
        }
        _lastResult = ResultOf(round, outcome);
        _stage = TableStage.BetweenRounds;
        // The winner deals next; without one the deal passes on, from seat 3 to (3 + 1) % 4 = 0.
        _dealer = outcome.Winner >= 0 ? outcome.Winner : (round.Dealer + 1) % Round.SeatCount;
        // Stored before it is told, so a player who sees the result finds it in their profile.
        try
        {
            await _host.RecordRoundAsync(RecordOf(round, outcome), CancellationToken.None).ConfigureAwait(false);
        }
#pragma warning disable CA1031 // A round that cannot be stored is logged; the table plays on.
        catch (Exception e)
#pragma warning restore CA1031
        {
            LogRecordFailed(e, Id, _roundNumber);
        }
        Broadcast(_lastResult);
        for (var seat = 0; seat < Round.SeatCount; seat++)
        {
            // Only now, after ResultOf and RecordOf have read the player's id and score, does a
            // bot take over the seat of someone who left during the round.
            if (_seats[seat].HasLeft)
            {
                _seats[seat].BecomeBot(seat);
                Broadcast(new SeatChanged { Seat = ViewOf(seat) });
            }
        }
        if (!_seats.Any(s => s.HoldsHuman))
        {
            Close("every player left");
            return;
        }
        _decisionStarted = _time.GetTimestamp();
        // When this runs out, OnTimerAsync deals again if a human is connected and closes the
        // table if not.
        Arm(_options.NextRoundTimeout);
    }

    private FinishedRound RecordOf(Round round, RoundOutcome outcome) => new(
        Id,
        Rules.Id,
        _roundNumber,
        _time.GetUtcNow(),
        outcome.End switch
        {
            RoundEnd.EndWinOnDiscard => "win_on_discard",
            RoundEnd.EndSelfDrawn => "self_drawn",
            _ => "wall_exhausted",
        },
        outcome.HuType,
        outcome.Points,
        [.. Enumerable.Range(0, Round.SeatCount).Select(seat => new SeatOutcome(
            seat,
            _seats[seat].IsBot ? null : _seats[seat].PlayerId,
            outcome.ScoreDeltas[seat],
            seat == outcome.Winner))],
        _recorder?.Finish(_lastResult!));
}
