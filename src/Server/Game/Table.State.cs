using Google.Protobuf;
using Mahjong.Protocol;
using Server.Game.State;
using Server.Records;
using Server.Wire;

namespace Server.Game;

/// <summary>A table as plain values, and back: what is stored of it so that it can go on in another process.</summary>
public sealed partial class Table
{
    /// <summary>Closed tables have nothing left to store.</summary>
    public bool IsClosed => _stage == TableStage.Closed;

    /// <summary>The table as it stands; only from its own loop (its journal).</summary>
    public TableState Capture() => new(
        Id,
        Rules.Id,
        (int)_stage,
        _roundNumber,
        _dealer,
        _promptId,
        _promptedDecision,
        [.. _seats.Select(s => new SeatState(s.PlayerId, s.Nickname, s.Score, s.HasLeft, s.IsReady))],
        _stage == TableStage.Playing ? _round?.Capture() : null,
        _lastResult?.ToByteArray(),
        _stage == TableStage.Playing ? _recorder?.Capture() : null);

    /// <summary>
    /// The table of <paramref name="state"/>, every seat away until its player joins again. The open
    /// decision's clock starts anew; <paramref name="random"/> shuffles the walls of later rounds.
    /// </summary>
    /// <exception cref="ArgumentException">The state is not one a table stored.</exception>
    public static Table Restore(
        TableState state,
        GameOptions options,
        ITableHost host,
        TimeProvider time,
        ILogger logger,
        FrameWriter writer,
        Random random,
        ITableJournal? journal = null)
    {
        ArgumentNullException.ThrowIfNull(state);
        var rules = TableRules.Find(state.RuleSet);
        if (rules is null || state.Seats.Count != Round.SeatCount || !Enum.IsDefined((TableStage)state.Stage)
            || (TableStage)state.Stage == TableStage.Closed || ((TableStage)state.Stage == TableStage.Playing) != (state.Round is not null))
        {
            throw new ArgumentException("The stored table cannot be taken up.", nameof(state));
        }
        var seats = state.Seats.Select(s => new SeatAssignment(s.PlayerId, s.Nickname, s.Score)).ToList();
        var table = new Table(state.Id, rules, seats, options, host, time, logger, writer, random, journal)
        {
            _stage = (TableStage)state.Stage,
            _roundNumber = state.RoundNumber,
            _dealer = state.Dealer,
            _promptId = state.PromptId,
            _promptedDecision = state.PromptedDecision,
            _lastResult = state.LastResult is { } result ? RoundResult.Parser.ParseFrom(result) : null,
        };
        for (var seat = 0; seat < Round.SeatCount; seat++)
        {
            table._seats[seat].HasLeft = state.Seats[seat].HasLeft;
            table._seats[seat].IsReady = state.Seats[seat].IsReady;
        }
        if (state.Round is { } round)
        {
            table._round = Round.Restore(round, rules, table._analysis);
            table._recorder = state.Recording is { } recording ? RoundRecorder.Resume(recording, time) : null;
        }
        table._decisionStarted = time.GetTimestamp();
        return table;
    }
}
