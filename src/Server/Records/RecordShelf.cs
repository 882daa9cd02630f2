/*
 * Reads a player's finished rounds from the store and shapes them into protocol replies. ListAsync
 * builds short listings from the stored columns, while FindAsync decodes the full record that
 * RoundRecorder encoded. Both query by the player's id and keep no state between calls.
 */
using Google.Protobuf;
using Mahjong.Protocol;
using Server.Game;
using Server.Storage;

namespace Server.Records;

/// <summary>The lobby's answers about a player's recorded rounds: the list with results, and one round's record. Thread-safe.</summary>
public sealed class RecordShelf(IAccountStore store)
{
    /// <summary>How many of a player's newest rounds the list shows.</summary>
    public const int ListedRounds = 30;

    public async Task<RoundListReply> ListAsync(PlayerRecord player, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(player);
        // The store applies the limit; a player without rounds gets ResultOk with an empty list.
        var rounds = await store.ListRecordedRoundsAsync(player.Id, ListedRounds, cancellationToken).ConfigureAwait(false);
        var reply = new RoundListReply { Result = (int)ResultCode.ResultOk };
        reply.Rounds.Add(rounds.Select(r => ListingOf(r, player.Id)));
        return reply;
    }

    /// <summary>The record of a round the player keeps; a round that is not theirs is not found, whoever played it.</summary>
    public async Task<RoundRecordReply> FindAsync(PlayerRecord player, RoundRecordRequest request, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(request);
        // The player's id is part of the query because a record holds concealed tiles and the
        // whole wall; asking by round id alone would open it to anyone.
        var bytes = await store.FindRoundRecordAsync(player.Id, request.RoundId, cancellationToken).ConfigureAwait(false);
        if (bytes is null)
        {
            return new RoundRecordReply { Result = (int)ResultCode.ResultNotFound, Message = "You keep no record of that round." };
        }
        RoundRecord record;
        try
        {
            // Bytes that do not parse become a not-found reply with its own message, so one
            // damaged record does not surface as an exception.
            record = RoundRecord.Parser.ParseFrom(bytes);
        }
        catch (InvalidProtocolBufferException)
        {
            return new RoundRecordReply { Result = (int)ResultCode.ResultNotFound, Message = "The round's record is damaged." };
        }
        // RoundRecorder leaves RoundId unset in the bytes it writes, so the id is filled in from
        // the request.
        record.RoundId = request.RoundId;
        return new RoundRecordReply { Result = (int)ResultCode.ResultOk, Record = record };
    }

    private static RoundListing ListingOf(RecordedRound round, long playerId)
    {
        // YourSeat falls back to -1 because 0 is a real seat. An outcome word that EndOf does not
        // know is listed as EndNone.
        var listing = new RoundListing
        {
            RoundId = round.RoundId,
            RuleSet = round.RuleSet,
            RoundNumber = round.RoundNumber,
            FinishedAtMs = round.FinishedAt.ToUnixTimeMilliseconds(),
            End = EndOf(round.Outcome),
            Winner = round.Winner,
            HuType = round.HuType,
            HandName = HandTypes.NameOf(round.HuType),
            Points = round.Points,
            YourSeat = round.Seats.FirstOrDefault(s => s.PlayerId == playerId)?.Seat ?? -1,
        };
        // A stored seat without a player id is a bot. This differs from the full record, where
        // RoundRecorder writes player id 0 and a separate bot flag.
        listing.Seats.Add(round.Seats.Select(s => new ListedSeat
        {
            Seat = s.Seat,
            Nickname = s.Nickname,
            IsBot = s.PlayerId is null,
            ScoreDelta = s.ScoreDelta,
        }));
        return listing;
    }

    /// <summary>The stored outcome's words (<see cref="FinishedRound.Outcome"/>) as the wire's end.</summary>
    private static RoundEnd EndOf(string outcome) => outcome switch
    {
        "win_on_discard" => RoundEnd.EndWinOnDiscard,
        "self_drawn" => RoundEnd.EndSelfDrawn,
        "wall_exhausted" => RoundEnd.EndWallExhausted,
        _ => RoundEnd.EndNone,
    };
}
