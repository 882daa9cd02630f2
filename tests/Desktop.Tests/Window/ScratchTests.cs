/*
 * Renders the tile table and writes the whole frame and an enlarged strip of it as PNGs to
 * /tmp/shots, a folder that must already exist.
 */
using Engine.Core;
using Testing;

namespace Desktop.Tests.Window;

[Collection(WindowTests.Name)]
public sealed class ScratchTests
{
    [Fact]
    public void Scratch()
    {
        using var engine = new WindowedEngine(640, 400);
        var table = TileTable.Build();
        var capture = new SceneObject("Capture").AddComponent<FrameCapture>();
        engine.Step(2);
        capture.CaptureThisFrame();
        engine.Step();
        var f = capture.Frame!;
        File.WriteAllBytes("/tmp/shots/tiles.png", f.EncodeToPNG());
        var zoom = new Engine.Rendering.Texture2D(800, 320);
        for (var y = 0; y < 320; y++)
        {
            for (var x = 0; x < 800; x++)
            {
                // Integer division repeats each source pixel in a 4 × 4 block, so (799, 319) reads
                // (199, 99).
                zoom.SetPixel(x, y, f.GetPixel(x / 4, 20 + (y / 4)));
            }
        }
        File.WriteAllBytes("/tmp/shots/crop.png", zoom.EncodeToPNG());
    }
}
