using Server.Game.State;

namespace Server.Game;

internal sealed partial class ClaimWindow
{
    public ClaimState Capture() => new(
        Discarder,
        TileKind,
        [.. _order.Select(seat => new ClaimSeatState(
            seat,
            [.. _options[seat].Select(o => new OptionState(o.Kind, o.TileKind))],
            _answers.TryGetValue(seat, out var answer) ? new OptionState(answer.Kind, answer.TileKind) : null))]);

    public static ClaimWindow Restore(ClaimState state)
    {
        var window = new ClaimWindow(state.Discarder, state.TileKind);
        foreach (var seat in state.Seats)
        {
            window.Offer(seat.Seat, [.. seat.Options.Select(o => new TableOption(o.Kind, o.TileKind))]);
            if (seat.Answer is { } answer)
            {
                window.Answer(seat.Seat, new TableOption(answer.Kind, answer.TileKind));
            }
        }
        return window;
    }
}
