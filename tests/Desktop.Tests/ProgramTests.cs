/*
 * Starts the program as a separate process through DesktopProcess and judges it from outside, by
 * exit code, output streams and saved screenshot. Runs that reach the engine are also checked for
 * logged errors. Those runs keep their data under a temporary folder that belongs to one test case
 * and is deleted after it.
 */
namespace Desktop.Tests;

/// <summary>The real executable: a window under a virtual X server, a headless run, the command line's errors.</summary>
public sealed class ProgramTests : IDisposable
{
    private readonly DirectoryInfo _temp = Directory.CreateTempSubdirectory("desktop-tests-");

    public void Dispose() => _temp.Delete(recursive: true);

    /// <summary>
    /// With null no size is passed, so the first case checks the default of 1280 × 720.
    /// </summary>
    [Theory]
    [InlineData(null, 1280, 720)]
    [InlineData("640x360", 640, 360)]
    public async Task A_window_run_saves_its_last_frame_at_the_window_size_showing_the_start_screen(string? windowed, int width, int height)
    {
        var shot = Path.Combine(_temp.FullName, "shot.png");
        string[] args = ["--frames", "30", "--screenshot", shot, "--data-dir", Path.Combine(_temp.FullName, "data"), .. windowed is null ? Array.Empty<string>() : ["--windowed", windowed]];

        var run = await DesktopProcess.RunAsync(args, withDisplay: true);

        // The exit code is checked before the file is read, so a crashed run fails with its error
        // output rather than with a missing screenshot.
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.StandardError}");
        AssertNoErrorsLogged(run);
        var png = await File.ReadAllBytesAsync(shot);
        Assert.Equal((width, height), PngFile.ReadSize(png));
        var image = PngFile.Decode(png);
        // ReadSize only reads the header; decoding proves that the pixel data is whole and has the
        // same size.
        Assert.Equal((width, height), (image.Width, image.Height));
        // Decode gives four bytes a pixel, red, green, blue, alpha, so pixel i starts at 4 * i;
        // alpha is left out.
        var pixels = Enumerable.Range(0, image.Width * image.Height).Select(i => (R: image.Data[4 * i], G: image.Data[(4 * i) + 1], B: image.Data[(4 * i) + 2])).ToArray();
        Assert.True(pixels.Distinct().Count() > 8, "the frame is (nearly) one flat colour");
        // The splash or the login window: their dark green background fills most of the frame,
        // with the gold title on it.
        Assert.True(pixels.Count(p => p.G > p.R + 15 && p.G > p.B + 5 && p.G < 110) > pixels.Length / 2, "the start screen's background is missing");
        // One pixel in 2000 is enough, since the title is small: more than 115 of the 230400
        // pixels at 640 × 360.
        Assert.True(pixels.Count(p => p.R > 170 && p.G > 130 && p.B < 130) > pixels.Length / 2000, "the gold title is missing");
    }

    [Fact]
    public async Task A_headless_run_of_a_few_frames_ends_cleanly()
    {
        var run = await DesktopProcess.RunAsync(["--headless", "--frames", "5", "--data-dir", _temp.FullName], withDisplay: false);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.StandardError}");
        AssertNoErrorsLogged(run);
    }

    /// <summary>
    /// The cases cover a bad value, an unknown option and two options that exclude each other. None
    /// needs a display, as the run must end with code 2 and explain itself on standard error.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "many" }, "--frames: expected a whole number")]
    [InlineData(new[] { "--no-such-option" }, "unknown option '--no-such-option'")]
    [InlineData(new[] { "--headless", "--screenshot", "x.png" }, "--screenshot needs a window")]
    public async Task A_bad_command_line_exits_non_zero_with_the_reason_and_the_usage(string[] args, string reason)
    {
        var run = await DesktopProcess.RunAsync(args, withDisplay: false);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains(reason, run.StandardError, StringComparison.Ordinal);
        Assert.Contains("Usage: Mahjong", run.StandardError, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Help_prints_the_usage_and_exits_zero()
    {
        var run = await DesktopProcess.RunAsync(["--help"], withDisplay: false);

        Assert.Equal(0, run.ExitCode);
        // Help that was asked for goes to standard output, unlike the usage after a bad command
        // line.
        Assert.Contains("--screenshot FILE", run.StandardOutput, StringComparison.Ordinal);
    }

    /// <summary>The engine log's console sink marks error and exception lines; the demo scene must load and run without any.</summary>
    private static void AssertNoErrorsLogged(DesktopProcess.Result run)
    {
        Assert.DoesNotContain("[error]", run.StandardError, StringComparison.Ordinal);
        Assert.DoesNotContain("[exception]", run.StandardError, StringComparison.Ordinal);
    }
}
