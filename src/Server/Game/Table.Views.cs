/*
 * Builds the messages that show the table to its seats, from _stage, _round, _seats and
 * _lastResult, and changes none of them. SnapshotFor gives a joining player the whole picture and
 * takes in ViewOf and PromptFor, which also serve seat changes and new decisions by themselves;
 * ResultOf sums up a finished round. Tile kinds of the round become tile codes here, with 0
 * standing for no tile.
 */
using Mahjong.Protocol;

namespace Server.Game;

/// <summary>What a seat is shown: the full snapshot, seat views, prompts and results.</summary>
public sealed partial class Table
{
    private TableSnapshot SnapshotFor(int seat)
    {
        // _round still holds the last round after it ends, so the stage decides; between rounds
        // the round's fields below fall back to -1 or 0, and Dealer to the dealer of the next
        // round.
        var round = _stage == TableStage.Playing ? _round : null;
        // DrawnTile is filled only for the seat whose turn it is, so nobody learns another seat's
        // draw from a snapshot.
        var snapshot = new TableSnapshot
        {
            TableId = Id,
            RuleSet = Rules.Id,
            RoundNumber = _roundNumber,
            Phase = PhaseOf(round),
            YourSeat = seat,
            Dealer = round?.Dealer ?? _dealer,
            CurrentSeat = round?.CurrentSeat ?? -1,
            Wildcard = round?.WildCode ?? 0,
            WallRemaining = round?.WallRemaining ?? 0,
            DrawnTile = round is { DrawnKind: >= 0 } && round.CurrentSeat == seat ? Tiles.CodeOf(round.DrawnKind) : 0,
            LastDiscard = round is { LastDiscardKind: >= 0 } ? Tiles.CodeOf(round.LastDiscardKind) : 0,
            LastDiscardSeat = round?.LastDiscarder ?? -1,
        };
        for (var other = 0; other < Round.SeatCount; other++)
        {
            snapshot.Seats.Add(ViewOf(other));
        }
        if (round is not null)
        {
            snapshot.Hand.Add(round.Hand(seat).Codes());
            // A player who rejoins while the table waits for them gets the open prompt again,
            // under the same id and with the time that remains.
            if (round.IsAwaiting(seat))
            {
                snapshot.Prompt = PromptFor(round, seat);
            }
        }
        if (_stage == TableStage.BetweenRounds && _lastResult is not null)
        {
            snapshot.LastResult = _lastResult;
        }
        return snapshot;
    }

    /// <summary>
    /// Playing falls to the last arm, where a round phase other than Claims shows as a turn.
    /// </summary>
    private TablePhase PhaseOf(Round? round) => _stage switch
    {
        TableStage.Waiting => TablePhase.PhaseWaiting,
        TableStage.BetweenRounds => TablePhase.PhaseRoundOver,
        TableStage.Closed => TablePhase.PhaseClosed,
        _ => round?.Phase == RoundPhase.Claims ? TablePhase.PhaseClaims : TablePhase.PhaseTurn,
    };

    private SeatView ViewOf(int seat)
    {
        var record = _seats[seat];
        var view = new SeatView
        {
            Seat = seat,
            PlayerId = record.PlayerId,
            Nickname = record.Nickname,
            IsBot = record.IsBot,
            Connected = record.IsBot || record.IsConnected,
            Score = record.Score,
        };
        if (_stage == TableStage.Playing && _round is { } round)
        {
            var hand = round.Hand(seat);
            // The number of concealed tiles, not their codes: this view goes to the other seats
            // too.
            view.HandCount = hand.ConcealedCount;
            view.Melds.Add(hand.Melds.Select(m => m.ToMessage()));
            view.Discards.Add(hand.Discards.Select(Tiles.CodeOf));
        }
        return view;
    }

    /// <summary>
    /// TimeLeftMs is cut off at 0; with a 15 s turn of which 4.2 s have passed it is 10800.
    /// </summary>
    private ActionPrompt PromptFor(Round round, int seat)
    {
        var claims = round.Phase == RoundPhase.Claims;
        var prompt = new ActionPrompt
        {
            PromptId = _promptId,
            Tile = claims ? Tiles.CodeOf(round.LastDiscardKind) : 0,
            FromSeat = claims ? round.LastDiscarder : -1,
            TimeLeftMs = (int)Math.Max(0, TimeLeft(round, seat, _time.GetTimestamp()).TotalMilliseconds),
        };
        prompt.Options.Add(round.OptionsFor(seat).Select(o => new ActionOption
        {
            Kind = o.Kind,
            Tile = o.TileKind >= 0 ? Tiles.CodeOf(o.TileKind) : 0,
        }));
        return prompt;
    }

    private RoundResult ResultOf(Round round, RoundOutcome outcome)
    {
        var result = new RoundResult
        {
            RoundNumber = _roundNumber,
            End = outcome.End,
            Winner = outcome.Winner,
            FromSeat = outcome.FromSeat,
            WinTile = outcome.WinKind >= 0 ? Tiles.CodeOf(outcome.WinKind) : 0,
            HuType = outcome.HuType,
            HandName = HandTypes.NameOf(outcome.HuType),
            Points = outcome.Points,
        };
        for (var seat = 0; seat < Round.SeatCount; seat++)
        {
            var hand = round.Hand(seat);
            var line = new SeatResult
            {
                Seat = seat,
                PlayerId = _seats[seat].PlayerId,
                ScoreDelta = outcome.ScoreDeltas[seat],
                TotalScore = _seats[seat].Score,
            };
            // Every seat's concealed tiles are shown, now that the round is over.
            line.Hand.Add(hand.Codes());
            line.Melds.Add(hand.Melds.Select(m => m.ToMessage()));
            result.Seats.Add(line);
        }
        return result;
    }
}
