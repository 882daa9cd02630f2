using ArtSynth.Interface;

namespace ArtSynth.Tests.Interface;

public sealed class InterfaceArtTests
{
    [Fact]
    public void The_button_states_share_one_shape_and_look_different()
    {
        var states = InterfaceArt.ButtonStates.Select(s => RenderedArt.Get(InterfaceArt.Folder, "button_" + s.State)).ToArray();

        Assert.Single(states.Select(s => (s.Art.Width, s.Art.Height, s.Art.Borders)).Distinct());
        var first = states[0].Pixels;
        Assert.All(states.Skip(1), state =>
        {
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
                Assert.True(fill.Pixels.At(x, y).A == 0 || back.Pixels.At(x, y).A > 0, $"the fill shows outside the back at ({x}, {y})");
            }
        }
    }
}
