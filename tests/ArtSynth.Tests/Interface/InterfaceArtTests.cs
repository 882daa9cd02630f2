/*
 * Compares interface pictures that are used together: button states that replace one another, a
 * progress fill drawn over its back, and emotes that must be told apart. The pictures come from
 * RenderedArt and are compared pixel by pixel, mostly through their alpha.
 */
using ArtSynth.Interface;

namespace ArtSynth.Tests.Interface;

public sealed class InterfaceArtTests
{
    [Fact]
    public void The_button_states_share_one_shape_and_look_different()
    {
        var states = InterfaceArt.ButtonStates.Select(s => RenderedArt.Get(InterfaceArt.Folder, "button_" + s.State)).ToArray();

        // Size and borders go into one tuple, so a single distinct value means that swapping
        // states can't shift or stretch the button differently.
        Assert.Single(states.Select(s => (s.Art.Width, s.Art.Height, s.Art.Borders)).Distinct());
        var first = states[0].Pixels;
        Assert.All(states.Skip(1), state =>
        {
            // Alpha must match exactly, soft edges included; colour is left free here and has to
            // differ at the centre, which is checked last.
            var coverage = Enumerable.Range(0, first.Height).All(y => Enumerable.Range(0, first.Width).All(x => state.Pixels.At(x, y).A == first.At(x, y).A));
            Assert.True(coverage, $"{state.Art.Name} covers other pixels than {states[0].Art.Name}");
        });
        Assert.Equal(states.Length, states.Select(s => s.Pixels.At(first.Width / 2, first.Height / 2)).Distinct().Count());
    }

    [Fact]
    public void The_progress_fill_stays_inside_the_groove_of_its_back()
    {
        var back = RenderedArt.Get(InterfaceArt.Folder, "progress_back");
        var fill = RenderedArt.Get(InterfaceArt.Folder, "progress_fill");

        Assert.Equal((back.Art.Width, back.Art.Height, back.Art.Borders), (fill.Art.Width, fill.Art.Height, fill.Art.Borders));
        for (var y = 0; y < back.Art.Height; y++)
        {
            for (var x = 0; x < back.Art.Width; x++)
            {
                // Even a faint fill pixel needs some back beneath it; equal sizes, asserted above,
                // let one (x, y) address both pictures.
                Assert.True(fill.Pixels.At(x, y).A == 0 || back.Pixels.At(x, y).A > 0, $"the fill shows outside the back at ({x}, {y})");
            }
        }
    }

    [Fact]
    public void Each_emote_is_a_picture_of_its_own_clear_at_its_corners()
    {
        var emotes = Emotes.All.Select(e => RenderedArt.Get(InterfaceArt.Folder, e.Name)).ToArray();

        Assert.All(emotes, emote =>
        {
            var last = Emotes.Size - 1;
            Assert.Equal([0, 0, 0, 0], new[] { emote.Pixels.At(0, 0), emote.Pixels.At(last, 0), emote.Pixels.At(0, last), emote.Pixels.At(last, last) }.Select(p => (int)p.A));
        });
        for (var i = 0; i < emotes.Length; i++)
        {
            for (var j = i + 1; j < emotes.Length; j++)
            {
                var (a, b) = (emotes[i].Pixels, emotes[j].Pixels);
                // Turns a running number into a position: n = Size + 3 is column 3 of row 1. A
                // difference in any channel counts, however small.
                var differing = Enumerable.Range(0, Emotes.Size * Emotes.Size).Count(n => a.At(n % Emotes.Size, n / Emotes.Size) != b.At(n % Emotes.Size, n / Emotes.Size));
                // The bar is more pixels than four full rows hold, so a few stray dots don't make
                // two emotes distinct.
                Assert.True(differing > Emotes.Size * 4, $"{emotes[i].Art.Name} and {emotes[j].Art.Name} differ in only {differing} pixels");
            }
        }
    }
}
