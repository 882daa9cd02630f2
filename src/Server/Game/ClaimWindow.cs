using Mahjong.Protocol;

namespace Server.Game;

/// <summary>
/// The seats that may claim one discard, in turn order from the discarder, with their options and
/// answers. The window is decided as soon as no seat still to answer could outrank the best answer:
/// a higher claim wins, and among wins the seat nearest in turn order.
/// </summary>
internal sealed partial class ClaimWindow(int discarder, int tileKind)
{
    private readonly List<int> _order = [];
    private readonly Dictionary<int, IReadOnlyList<TableOption>> _options = [];
    private readonly Dictionary<int, TableOption> _answers = [];

    public int Discarder { get; } = discarder;

    public int TileKind { get; } = tileKind;

    public bool IsEmpty => _order.Count == 0;

    public IEnumerable<int> PendingSeats => _order.Where(IsPending);

    public void Offer(int seat, IReadOnlyList<TableOption> options)
    {
        _order.Add(seat);
        _options[seat] = options;
    }

    public bool IsPending(int seat) => _options.ContainsKey(seat) && !_answers.ContainsKey(seat);

    public IReadOnlyList<TableOption> OptionsOf(int seat) => _options.TryGetValue(seat, out var options) ? options : [];

    public void Answer(int seat, TableOption answer) => _answers[seat] = answer;

    /// <summary>The claim that stands, when the window is decided: a seat of -1 means every seat passed.</summary>
    public bool TryDecide(out int seat, out TableOption claim)
    {
        seat = -1;
        claim = new TableOption(ActionKind.ActionPass, -1);
        var bestPosition = int.MaxValue;
        for (var position = 0; position < _order.Count; position++)
        {
            if (_answers.TryGetValue(_order[position], out var answer) && answer.Priority > claim.Priority)
            {
                (seat, claim, bestPosition) = (_order[position], answer, position);
            }
        }
        for (var position = 0; position < _order.Count; position++)
        {
            var waiting = _order[position];
            if (!IsPending(waiting))
            {
                continue;
            }
            var reach = _options[waiting].Max(o => o.Priority);
            if (reach > claim.Priority || (reach == claim.Priority && reach > 0 && position < bestPosition))
            {
                return false;
            }
        }
        return true;
    }
}
