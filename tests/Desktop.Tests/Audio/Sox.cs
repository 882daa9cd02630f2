using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Desktop.Tests.Audio;

/// <summary>Measures a sound file with sox's "stat" effect.</summary>
internal static partial class Sox
{
    /// <summary>Length in seconds and RMS amplitude (0 to 1) of the file, after <paramref name="effects"/> (sox effect arguments) when given.</summary>
    public static (double Seconds, double Rms) Stat(string path, params string[] effects)
    {
        var start = new ProcessStartInfo("sox") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var argument in new[] { path, "-n" }.Concat(effects).Append("stat"))
        {
            start.ArgumentList.Add(argument);
        }
        using var sox = Process.Start(start) ?? throw new InvalidOperationException("sox did not start");
        var output = sox.StandardError.ReadToEnd();
        sox.WaitForExit(30_000);
        Assert.True(sox.ExitCode == 0, $"sox failed:\n{output}");
        return (Field(output, "Length \\(seconds\\)"), Field(output, "RMS\\s+amplitude"));
    }

    /// <summary>Runs sox with these arguments (to make a test sound), failing the test when sox fails.</summary>
    public static void Run(params string[] arguments)
    {
        var start = new ProcessStartInfo("sox") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        using var sox = Process.Start(start) ?? throw new InvalidOperationException("sox did not start");
        var output = sox.StandardError.ReadToEnd();
        Assert.True(sox.WaitForExit(30_000) && sox.ExitCode == 0, $"sox failed:\n{output}");
    }

    private static double Field(string output, string name)
    {
        var match = Regex.Match(output, name + ":\\s+(\\S+)");
        Assert.True(match.Success, $"no {name} in:\n{output}");
        return double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
    }
}
