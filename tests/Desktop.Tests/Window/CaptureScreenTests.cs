/*
 * Checks that CaptureScreen saves its camera's frame as a PNG under the persistent data folder and
 * writes nothing for a path outside it. Each test requests the picture, then steps the engine once
 * before it looks at LastCaptureWritten and the disk.
 */
using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Engine.Rendering;
using Mirel;
using Color = Engine.Mathematics.Color;

namespace Desktop.Tests.Window;

[Collection(WindowTests.Name)]
public sealed class CaptureScreenTests
{
    [Fact]
    public void A_screen_picture_is_a_png_of_the_windows_size_showing_the_frame()
    {
        using var engine = new WindowedEngine(200, 150);
        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -5f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.backgroundColor = Color.red;
        var capture = new SceneObject("Capture").AddComponent<CaptureScreen>();
        capture.arcamera = camera;

        capture.ScreenPicture("shots/table.png");
        engine.Step();

        Assert.True(capture.LastCaptureWritten);
        var png = File.ReadAllBytes(Path.Combine(Application.persistentDataPath, "shots", "table.png"));
        Assert.Equal((200, 150), PngFile.ReadSize(png));
        var image = PngFile.Decode(png);
        // Byte index of the red channel of the pixel at column 100, row 75, with four bytes a
        // pixel: (75 × 200 + 100) × 4 = 60400. Green and blue follow it.
        var centre = ((75 * 200) + 100) * 4;
        Assert.True(image.Data[centre] > 240 && image.Data[centre + 1] < 16 && image.Data[centre + 2] < 16, "the picture does not show the red frame");
    }

    [Fact]
    public void A_picture_is_written_only_inside_the_data_folder()
    {
        using var engine = new WindowedEngine(64, 48);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        var capture = new SceneObject("Capture").AddComponent<CaptureScreen>();
        capture.arcamera = camera;
        // A rooted path, which Path.Combine would return unchanged whatever folder came before it.
        // The GUID keeps a leftover file from failing the File.Exists check.
        var outside = Path.Combine(Path.GetTempPath(), "capture-outside-" + Guid.NewGuid().ToString("N") + ".png");

        capture.ScreenPicture(outside);
        engine.Step();

        Assert.False(capture.LastCaptureWritten);
        Assert.False(File.Exists(outside));
    }
}
