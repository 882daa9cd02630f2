using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Desktop.Tests.Window;

/// <summary>
/// A virtual X server for tests that open the raylib window inside the test process: started once
/// for the collection, made the process's display (in the native environment, which raylib's
/// windowing reads), stopped at the end.
/// </summary>
public sealed partial class VirtualDisplay : IDisposable
{
    private readonly Process _server;

    public VirtualDisplay()
        : this("1280x1024x24", makeCurrent: true)
    {
    }

    private VirtualDisplay(string screen, bool makeCurrent)
    {
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // -displayfd: the server picks a free display and writes its number to the given descriptor (stdout).
        // -noreset: by default the server resets when its last client leaves, and a window opened
        // during the reset fails to connect; the tests close and open windows one after another.
        foreach (var a in new[] { "-displayfd", "1", "-noreset", "-screen", "0", screen, "-nolisten", "tcp" })
        {
            start.ArgumentList.Add(a);
        }
        _server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
        var number = _server.StandardOutput.ReadLine();
        if (string.IsNullOrWhiteSpace(number))
        {
            _server.Kill();
            throw new InvalidOperationException("Xvfb did not report its display: " + _server.StandardError.ReadToEnd());
        }
        Name = ":" + number.Trim();
        if (!makeCurrent)
        {
            return;
        }
        Environment.SetEnvironmentVariable("DISPLAY", Name);
        if (SetEnv("DISPLAY", Name, 1) != 0)
        {
            throw new InvalidOperationException("DISPLAY could not be set");
        }
    }

    public string Name { get; }

    /// <summary>
    /// A display of its own for a game started as a child process (given DISPLAY = <see cref="Name"/>),
    /// leaving this process's display alone. A window of the screen's size sits at its top left
    /// corner (the window is centred and there is no window manager), so window pixels are screen pixels.
    /// </summary>
    public static VirtualDisplay ForChildProcess(int width, int height) =>
        new(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{width}x{height}x24"), makeCurrent: false);

    public void Dispose()
    {
        _server.Kill();
        _server.WaitForExit();
        _server.Dispose();
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}

/// <summary>Tests that open the window in this process: one at a time, on the virtual display.</summary>
[CollectionDefinition(Name)]
public sealed class WindowTests : ICollectionFixture<VirtualDisplay>
{
    public const string Name = "Window";
}
