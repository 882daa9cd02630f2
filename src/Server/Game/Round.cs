using Frame.Game.Lobby;
using Mahjong.Protocol;

namespace Server.Game;

/// <summary>
/// The rules of one round, without clocks, connections or bots: the wall, the four hands, whose move
/// it is and what each seat may do. Every change goes through <see cref="Start"/> and <see cref="Act"/>,
/// which answer with the events that followed. Wins and hand types come from the client's mahjong
/// analysis. No chows; claims are pong, exposed kong and a win on the discard; on its own turn a
/// seat may declare a concealed or an added kong (each draws a replacement tile) or win on its own
/// draw. A discarded wild tile cannot be claimed, and wild tiles never form melds. Not thread-safe:
/// its table uses it from one message at a time.
/// </summary>
public sealed partial class Round
{
    public const int SeatCount = 4;
    public const int HandSize = 13;

    private static readonly TableOption _anyDiscard = new(ActionKind.ActionDiscard, -1);
    private static readonly TableOption _pass = new(ActionKind.ActionPass, -1);

    private readonly GameHuLogic _analysis;
    private readonly HP_Result _result = new();
    private readonly int[] _trial = new int[Tiles.KindCount];
    private readonly IReadOnlyList<int> _wall;
    private readonly SeatHand[] _hands = [new(), new(), new(), new()];
    private ClaimWindow? _claims;
    private int _next;

    /// <summary>
    /// A round dealt by <paramref name="dealer"/> from <paramref name="wall"/>: tile kinds in draw
    /// order, at most four of each, enough to deal and draw once. <paramref name="analysis"/> is the
    /// table's analysis object, borrowed for each win test.
    /// </summary>
    public Round(TableRules rules, int dealer, IReadOnlyList<int> wall, GameHuLogic analysis)
    {
        ArgumentNullException.ThrowIfNull(rules);
        ArgumentNullException.ThrowIfNull(wall);
        ArgumentNullException.ThrowIfNull(analysis);
        ArgumentOutOfRangeException.ThrowIfNegative(dealer);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(dealer, SeatCount);
        if (wall.Count <= SeatCount * HandSize || wall.Count > Tiles.WallSize
            || wall.Any(k => k is < 0 or >= Tiles.KindCount)
            || wall.GroupBy(k => k).Any(g => g.Count() > Tiles.CopiesPerKind))
        {
            throw new ArgumentException("A wall holds up to four tiles of each kind, more than the deal.", nameof(wall));
        }
        Rules = rules;
        Dealer = dealer;
        _wall = wall;
        _analysis = analysis;
        // The wild kind is shown by the last tile of the wall, which stays in the wall.
        WildKind = rules.Wildcard ? wall[^1] : -1;
    }

    public TableRules Rules { get; }

    public int Dealer { get; }

    /// <summary>The wild kind of this round, -1 without one.</summary>
    public int WildKind { get; }

    /// <summary>The wild kind's code as the analysis takes it, 0 without one.</summary>
    public int WildCode => WildKind < 0 ? 0 : Tiles.CodeOf(WildKind);

    public RoundPhase Phase { get; private set; }

    /// <summary>Whose turn it is; during claims, the discarder's.</summary>
    public int CurrentSeat { get; private set; }

    /// <summary>The tile the current seat has just drawn, -1 after a pong (no draw) or outside a turn.</summary>
    public int DrawnKind { get; private set; } = -1;

    public int LastDiscardKind { get; private set; } = -1;

    public int LastDiscarder { get; private set; } = -1;

    public int WallRemaining => _wall.Count - _next;

    public RoundOutcome? Outcome { get; private set; }

    /// <summary>Counts the decisions the round has asked for: it grows with every new turn and every new claim window.</summary>
    public int DecisionNumber { get; private set; }

    public SeatHand Hand(int seat) => _hands[seat];

    /// <summary>Deals 13 tiles to each seat and lets the dealer draw.</summary>
    public IReadOnlyList<RoundEvent> Start()
    {
        if (Phase != RoundPhase.NotStarted)
        {
            throw new InvalidOperationException("A round starts once.");
        }
        for (var tile = 0; tile < SeatCount * HandSize; tile++)
        {
            _hands[(Dealer + tile) % SeatCount].Counts[_wall[_next++]]++;
        }
        var events = new List<RoundEvent> { new TilesDealt([.. _hands.Select(h => h.Codes())], WallRemaining) };
        Draw(Dealer, events);
        return events;
    }

    /// <summary>The seats whose answer the round waits for.</summary>
    public IEnumerable<int> AwaitedSeats() => Phase switch
    {
        RoundPhase.Turn => [CurrentSeat],
        RoundPhase.Claims => _claims!.PendingSeats,
        _ => [],
    };

    public bool IsAwaiting(int seat) => Phase switch
    {
        RoundPhase.Turn => seat == CurrentSeat,
        RoundPhase.Claims => _claims!.IsPending(seat),
        _ => false,
    };

    /// <summary>
    /// What <paramref name="seat"/> may do now; empty when the round does not wait for it. A discard
    /// is listed once with no tile: any concealed tile may go.
    /// </summary>
    public IReadOnlyList<TableOption> OptionsFor(int seat)
    {
        if (!IsAwaiting(seat))
        {
            return [];
        }
        return Phase == RoundPhase.Claims ? _claims!.OptionsOf(seat) : TurnOptions(seat);
    }

    /// <summary>Applies one seat's action, or refuses it and changes nothing.</summary>
    public RoundStep Act(int seat, TableOption action)
    {
        if (!IsAwaiting(seat))
        {
            return RoundStep.Refuse("It is not your move.");
        }
        var events = new List<RoundEvent>();
        if (Phase == RoundPhase.Turn)
        {
            if (action.Kind == ActionKind.ActionDiscard)
            {
                if (action.TileKind is < 0 or >= Tiles.KindCount || _hands[seat].Counts[action.TileKind] == 0)
                {
                    return RoundStep.Refuse("That tile is not in your hand.");
                }
                Discard(seat, action.TileKind, events);
                return new RoundStep(null, events);
            }
            if (!TurnOptions(seat).Contains(action))
            {
                return RoundStep.Refuse("That move is not open to you now.");
            }
            TakeTurnAction(seat, action, events);
            return new RoundStep(null, events);
        }

        var answer = action.Kind == ActionKind.ActionPass ? _pass : action;
        if (!_claims!.OptionsOf(seat).Contains(answer))
        {
            return RoundStep.Refuse("That claim is not open to you.");
        }
        _claims.Answer(seat, answer);
        ResolveClaimsIfDecided(events);
        return new RoundStep(null, events);
    }

    /// <summary>What <paramref name="seat"/> cannot see: four of each kind less its own hand and every tile on the table.</summary>
    public int[] UnseenBy(int seat)
    {
        var unseen = new int[Tiles.KindCount];
        Array.Fill(unseen, Tiles.CopiesPerKind);
        for (var kind = 0; kind < Tiles.KindCount; kind++)
        {
            unseen[kind] -= _hands[seat].Counts[kind];
        }
        foreach (var hand in _hands)
        {
            foreach (var kind in hand.Discards)
            {
                unseen[kind]--;
            }
            foreach (var meld in hand.Melds)
            {
                unseen[meld.TileKind] -= meld.TileCount;
            }
        }
        return unseen;
    }

    /// <summary>The hand type a win of these concealed counts would score with the seat's melds; 0 when they do not win.</summary>
    public int HuTypeOf(int seat, int[] counts)
    {
        _analysis.IsCanHP(WildCode, counts, _hands[seat].WeaveItems(), _result);
        return _result.byHuType;
    }

    private List<TableOption> TurnOptions(int seat)
    {
        var hand = _hands[seat];
        var options = new List<TableOption> { _anyDiscard };
        var canReplace = WallRemaining > 0;
        for (var kind = 0; kind < Tiles.KindCount && canReplace; kind++)
        {
            if (hand.Counts[kind] == Tiles.CopiesPerKind && kind != WildKind)
            {
                options.Add(new TableOption(ActionKind.ActionConcealedKong, kind));
            }
        }
        foreach (var meld in hand.Melds)
        {
            if (canReplace && meld.Kind == MeldKind.MeldPong && hand.Counts[meld.TileKind] > 0)
            {
                options.Add(new TableOption(ActionKind.ActionAddedKong, meld.TileKind));
            }
        }
        if (DrawnKind >= 0 && HuTypeOf(seat, hand.Counts) > 0)
        {
            options.Add(new TableOption(ActionKind.ActionWin, DrawnKind));
        }
        return options;
    }

    private List<TableOption> ClaimOptions(int seat, int kind)
    {
        var options = new List<TableOption>();
        if (kind == WildKind)
        {
            return options;
        }
        var counts = _hands[seat].Counts;
        if (WinsWith(seat, kind))
        {
            options.Add(new TableOption(ActionKind.ActionWin, kind));
        }
        if (counts[kind] == 3 && WallRemaining > 0)
        {
            options.Add(new TableOption(ActionKind.ActionExposedKong, kind));
        }
        if (counts[kind] >= 2)
        {
            options.Add(new TableOption(ActionKind.ActionPong, kind));
        }
        if (options.Count > 0)
        {
            options.Add(_pass);
        }
        return options;
    }

    private bool WinsWith(int seat, int kind) => HuTypeWith(seat, kind) > 0;

    private int HuTypeWith(int seat, int kind)
    {
        _hands[seat].Counts.CopyTo(_trial, 0);
        _trial[kind]++;
        return HuTypeOf(seat, _trial);
    }

    private void TakeTurnAction(int seat, TableOption action, List<RoundEvent> events)
    {
        var hand = _hands[seat];
        switch (action.Kind)
        {
            case ActionKind.ActionWin:
                End(RoundEnd.EndSelfDrawn, seat, -1, action.TileKind, HuTypeOf(seat, hand.Counts), events);
                break;
            case ActionKind.ActionConcealedKong:
                hand.Counts[action.TileKind] -= 4;
                DeclareAndReplace(seat, new DeclaredMeld(MeldKind.MeldConcealedKong, action.TileKind, seat), events);
                break;
            case ActionKind.ActionAddedKong:
                var pong = hand.Melds.First(m => m.Kind == MeldKind.MeldPong && m.TileKind == action.TileKind);
                var kong = pong with { Kind = MeldKind.MeldAddedKong };
                hand.Counts[action.TileKind]--;
                hand.ReplaceMeld(pong, kong);
                events.Add(new MeldMade(seat, kong));
                Draw(seat, events);
                break;
            default:
                throw new InvalidOperationException($"{action.Kind} is not a turn action.");
        }
    }

    private void DeclareAndReplace(int seat, DeclaredMeld meld, List<RoundEvent> events)
    {
        _hands[seat].AddMeld(meld);
        events.Add(new MeldMade(seat, meld));
        Draw(seat, events);
    }

    private void Discard(int seat, int kind, List<RoundEvent> events)
    {
        var hand = _hands[seat];
        hand.Counts[kind]--;
        hand.AddDiscard(kind);
        DrawnKind = -1;
        LastDiscardKind = kind;
        LastDiscarder = seat;
        events.Add(new TileThrown(seat, kind));

        var window = new ClaimWindow(seat, kind);
        for (var step = 1; step < SeatCount; step++)
        {
            var other = (seat + step) % SeatCount;
            var options = ClaimOptions(other, kind);
            if (options.Count > 0)
            {
                window.Offer(other, options);
            }
        }
        if (window.IsEmpty)
        {
            Draw((seat + 1) % SeatCount, events);
            return;
        }
        _claims = window;
        Phase = RoundPhase.Claims;
        DecisionNumber++;
    }

    private void ResolveClaimsIfDecided(List<RoundEvent> events)
    {
        if (!_claims!.TryDecide(out var claimer, out var claim))
        {
            return;
        }
        var window = _claims;
        _claims = null;
        if (claimer < 0)
        {
            Draw((window.Discarder + 1) % SeatCount, events);
            return;
        }

        var kind = window.TileKind;
        _hands[window.Discarder].RemoveLastDiscard();
        var hand = _hands[claimer];
        switch (claim.Kind)
        {
            case ActionKind.ActionWin:
                var huType = HuTypeWith(claimer, kind);
                hand.Counts[kind]++;
                End(RoundEnd.EndWinOnDiscard, claimer, window.Discarder, kind, huType, events);
                break;
            case ActionKind.ActionExposedKong:
                hand.Counts[kind] -= 3;
                DeclareAndReplace(claimer, new DeclaredMeld(MeldKind.MeldExposedKong, kind, window.Discarder), events);
                break;
            default:
                hand.Counts[kind] -= 2;
                var pong = new DeclaredMeld(MeldKind.MeldPong, kind, window.Discarder);
                hand.AddMeld(pong);
                events.Add(new MeldMade(claimer, pong));
                CurrentSeat = claimer;
                DrawnKind = -1;
                Phase = RoundPhase.Turn;
                DecisionNumber++;
                break;
        }
    }

    private void Draw(int seat, List<RoundEvent> events)
    {
        if (WallRemaining == 0)
        {
            End(RoundEnd.EndWallExhausted, -1, -1, -1, 0, events);
            return;
        }
        var kind = _wall[_next++];
        _hands[seat].Counts[kind]++;
        CurrentSeat = seat;
        DrawnKind = kind;
        Phase = RoundPhase.Turn;
        DecisionNumber++;
        events.Add(new TileDrew(seat, kind, WallRemaining));
    }

    private void End(RoundEnd end, int winner, int fromSeat, int winKind, int huType, List<RoundEvent> events)
    {
        var points = HandTypes.PointsOf(huType);
        var deltas = new long[SeatCount];
        if (end == RoundEnd.EndWinOnDiscard)
        {
            deltas[winner] = points;
            deltas[fromSeat] = -points;
        }
        else if (end == RoundEnd.EndSelfDrawn)
        {
            for (var seat = 0; seat < SeatCount; seat++)
            {
                deltas[seat] = seat == winner ? points * (SeatCount - 1) : -points;
            }
        }
        Outcome = new RoundOutcome(end, winner, fromSeat, winKind, huType, points, deltas);
        Phase = RoundPhase.Over;
        DrawnKind = -1;
        events.Add(new RoundEnded(Outcome));
    }
}
