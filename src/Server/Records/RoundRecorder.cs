using Google.Protobuf;
using Mahjong.Protocol;
using Server.Game;

namespace Server.Records;

/// <summary>
/// Writes down one round as its table plays it: the rule set, the seats as they sat down, the wall
/// in draw order and every event with its time since the round began, concealed tiles included.
/// Owned by its table and used on the table's turn only.
/// </summary>
public sealed class RoundRecorder
{
    /// <summary>The layout of the records this recorder writes (<see cref="RoundRecord.Version"/>).</summary>
    public const int Version = 1;

    /// <summary>
    /// The largest record kept, encoded: a record is sent to the client whole in one packet. A round of
    /// the 136-tile set records in a few kilobytes; one beyond this is not kept.
    /// </summary>
    public const int MaxBytes = 12 * 1024;

    private readonly RoundRecord _record;
    private readonly TimeProvider _time;
    private readonly long _started;

    /// <summary>
    /// A record of the round <paramref name="round"/> (not yet started), dealt from
    /// <paramref name="wall"/> (tile kinds in draw order) to <paramref name="seats"/>.
    /// </summary>
    public RoundRecorder(Round round, int roundNumber, IReadOnlyList<int> wall, IEnumerable<SeatView> seats, TimeProvider time)
    {
        ArgumentNullException.ThrowIfNull(round);
        ArgumentNullException.ThrowIfNull(wall);
        ArgumentNullException.ThrowIfNull(seats);
        _time = time ?? throw new ArgumentNullException(nameof(time));
        _started = time.GetTimestamp();
        _record = new RoundRecord
        {
            Version = Version,
            RuleSet = round.Rules.Id,
            RoundNumber = roundNumber,
            Dealer = round.Dealer,
            Wildcard = round.WildCode,
            StartedAtMs = time.GetUtcNow().ToUnixTimeMilliseconds(),
        };
        _record.Wall.Add(wall.Select(Tiles.CodeOf));
        _record.Seats.Add(seats.Select(s => new RecordSeat
        {
            Seat = s.Seat,
            PlayerId = s.IsBot ? 0 : s.PlayerId,
            Nickname = s.Nickname,
            IsBot = s.IsBot,
            Score = s.Score,
        }));
    }

    private RoundRecorder(RoundRecord record, TimeProvider time, long started)
    {
        _record = record;
        _time = time;
        _started = started;
    }

    /// <summary>The record so far, to go on with through <see cref="Resume"/> when the table moves to another process.</summary>
    public byte[] Capture() => _record.ToByteArray();

    /// <summary>
    /// Goes on with a record that <see cref="Capture"/> gave; its clock goes on from the last event
    /// noted (the time between that event and the move is not counted).
    /// </summary>
    /// <exception cref="ArgumentException">The bytes are not a record of this layout.</exception>
    public static RoundRecorder Resume(byte[] captured, TimeProvider time)
    {
        ArgumentNullException.ThrowIfNull(captured);
        ArgumentNullException.ThrowIfNull(time);
        RoundRecord record;
        try
        {
            record = RoundRecord.Parser.ParseFrom(captured);
        }
        catch (InvalidProtocolBufferException e)
        {
            throw new ArgumentException("The stored round record cannot be read: " + e.Message, nameof(captured), e);
        }
        if (record.Version != Version)
        {
            throw new ArgumentException($"The stored round record has layout {record.Version}, not {Version}.", nameof(captured));
        }
        var noted = record.Events.Count > 0 ? record.Events[^1].AtMs : 0;
        return new RoundRecorder(record, time, time.GetTimestamp() - (long)(noted * (double)time.TimestampFrequency / 1000));
    }

    /// <summary>Notes what happened now; the end of the round comes through <see cref="Finish"/>.</summary>
    public void Add(RoundEvent happened)
    {
        var recorded = new RecordedEvent { AtMs = Elapsed() };
        switch (happened)
        {
            case TilesDealt dealt:
                var deal = new RecordedDeal { WallRemaining = dealt.WallRemaining };
                foreach (var hand in dealt.Hands)
                {
                    var tiles = new SeatTiles();
                    tiles.Tiles.Add(hand);
                    deal.Hands.Add(tiles);
                }
                recorded.Deal = deal;
                break;
            case TileDrew drew:
                recorded.Draw = new TileDrawn { Seat = drew.Seat, Tile = Tiles.CodeOf(drew.Kind), WallRemaining = drew.WallRemaining };
                break;
            case TileThrown thrown:
                recorded.Discard = new TileDiscarded { Seat = thrown.Seat, Tile = Tiles.CodeOf(thrown.Kind) };
                break;
            case MeldMade made:
                recorded.Meld = new MeldDeclared { Seat = made.Seat, Meld = made.Meld.ToMessage() };
                break;
            default:
                return;
        }
        _record.Events.Add(recorded);
    }

    /// <summary>The whole record, ending in the result the seats were told; null when it outgrew <see cref="MaxBytes"/>.</summary>
    public byte[]? Finish(RoundResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        _record.Events.Add(new RecordedEvent { AtMs = Elapsed(), Result = result });
        return _record.CalculateSize() <= MaxBytes ? _record.ToByteArray() : null;
    }

    private int Elapsed() => (int)Math.Min(int.MaxValue, _time.GetElapsedTime(_started).TotalMilliseconds);
}
