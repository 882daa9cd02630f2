/*
 * Holds the mahjong tile pictures to the tile codes of the game's hand analysis and checks that
 * players can tell the faces apart. TileKind links an index, a code and a sprite name; HuLogicBase
 * is the reference for the first two, and RenderedArt supplies the pictures. DifferingPixels is
 * the shared measure for comparing two pictures.
 */
using ArtSynth.Tiles;
using Frame.Game.Lobby;

namespace ArtSynth.Tests.Tiles;

public sealed class TileArtTests
{
    public static TheoryData<string> Faces => [.. TileKind.All.Select(k => k.SpriteName)];

    [Fact]
    public void Face_names_follow_the_tile_codes_of_the_hand_analysis()
    {
        // The analysis is the authority here: if TileKind numbered the tiles differently, the
        // client would show one tile while the rules counted another.
        var model = new HuLogicBase(34);
        for (var index = 0; index < TileKind.Count; index++)
        {
            var kind = TileKind.FromIndex(index);
            var code = HuLogicBase.SwitchToCardData(index);

            Assert.Equal(code, kind.Code);
            // Going back from code to index catches two indexes that share a code, which the
            // forward check alone would let through.
            Assert.Equal(index, model.SwitchToCardIndex(kind.Code));
            // Two lower-case hex digits, padded with zero: code 0x01 gives "tile_01".
            Assert.Equal($"tile_{code:x2}", kind.SpriteName);
        }
    }

    [Fact]
    public void Every_valid_code_of_the_three_suits_and_the_honours_has_a_face_and_no_other_code_does()
    {
        var model = new HuLogicBase(34);
        for (var code = 0; code < 0x40; code++)
        {
            var kind = TileKind.FromCode(code);

            // Checked both ways: a valid code without a face fails, and so does a face for a code
            // the analysis rejects.
            Assert.Equal(model.IsValidCard(code), kind is not null);
            if (kind is { } k)
            {
                // Knowing the kind isn't enough; its picture must also have been drawn under the
                // name built from the code.
                Assert.True(RenderedArt.All.ContainsKey(TileArt.Folder + "/" + TileKind.FaceSpriteName(code)), $"code {code:x2}");
                Assert.Equal(code, k.Code);
            }
        }
        // Colour 4 (flowers) is valid to the analysis but has no face.
        Assert.Null(TileKind.FromCode(0x41));
    }

    [Theory]
    [MemberData(nameof(Faces))]
    public void Faces_are_opaque_tile_sized_images(string name)
    {
        var pixels = RenderedArt.Get(TileArt.Folder, name).Pixels;

        Assert.Equal((TileFace.Width, TileFace.Height), (pixels.Width, pixels.Height));
        for (var y = 0; y < pixels.Height; y++)
        {
            for (var x = 0; x < pixels.Width; x++)
            {
                Assert.Equal(255, pixels.At(x, y).A);
            }
        }
    }

    /// <summary>Two faces that a player must tell apart differ in a visible share of their pixels, not in a few stray ones.</summary>
    [Fact]
    public void Every_face_differs_visibly_from_every_other()
    {
        var faces = TileKind.All.Select(k => (k.SpriteName, RenderedArt.Get(TileArt.Folder, k.SpriteName).Pixels)).ToArray();
        var least = int.MaxValue;
        var closest = "";
        for (var i = 0; i < faces.Length; i++)
        {
            for (var j = i + 1; j < faces.Length; j++)
            {
                var differing = DifferingPixels(faces[i].Pixels, faces[j].Pixels);
                // Keeps the closest pair seen so far, so that one assertion after the loops can
                // name it with its count.
                if (differing < least)
                {
                    (least, closest) = (differing, $"{faces[i].SpriteName} and {faces[j].SpriteName}");
                }
            }
        }
        // At least a fiftieth of the face, or 2 percent, must differ: 100 pixels out of 5000, for
        // instance.
        Assert.True(least >= TileFace.Width * TileFace.Height / 50, $"{closest} differ in only {least} pixels");
    }

    [Theory]
    [InlineData(TileArt.Highlight)]
    [InlineData(TileArt.Wildcard)]
    public void Overlays_leave_the_middle_of_the_face_showing(string name)
    {
        var pixels = RenderedArt.Get(TileArt.Folder, name).Pixels;

        // An alpha of 64 out of 255 lets about three quarters of the face through at its centre.
        Assert.InRange((int)pixels.At(TileFace.Width / 2, TileFace.Height / 2).A, 0, 64);
        // The centre check would also pass for an empty picture, so nearly solid pixels are
        // counted to show that something is drawn.
        var inked = Enumerable.Range(0, pixels.Height).Sum(y => Enumerable.Range(0, pixels.Width).Count(x => pixels.At(x, y).A > 200));
        Assert.True(inked > 40, $"{name} draws almost nothing ({inked} solid pixels)");
    }

    [Fact]
    public void The_back_is_opaque_and_unlike_any_face()
    {
        var back = RenderedArt.Get(TileArt.Folder, TileArt.Back).Pixels;

        Assert.Equal(255, back.At(0, 0).A);
        // Far stricter than between faces: more than half of the pixels must differ, so a hidden
        // tile can't be taken for a shown one.
        Assert.All(TileKind.All, kind => Assert.True(DifferingPixels(back, RenderedArt.Get(TileArt.Folder, kind.SpriteName).Pixels) > back.Width * back.Height / 2));
    }

    /// <summary>
    /// Both pictures must have the same size, since the loops follow a and read b at the same
    /// positions.
    /// </summary>
    private static int DifferingPixels(Pixels a, Pixels b)
    {
        var count = 0;
        for (var y = 0; y < a.Height; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                // Uses the largest difference in one channel, so slight shading doesn't count: red
                // 10 against 42 is 32 and is ignored, 43 counts.
                if (Pixels.Distance(a.At(x, y), b.At(x, y)) > 32)
                {
                    count++;
                }
            }
        }
        return count;
    }
}
