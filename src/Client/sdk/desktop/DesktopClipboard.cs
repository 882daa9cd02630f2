using System.ComponentModel;
using System.Diagnostics;

namespace Mirel.NativeSide;

/// <summary>
/// Puts text or a picture on the desktop's clipboard through wl-copy (under Wayland) or xclip
/// (under X); without either, or without a display, the copy fails with a text that says so.
/// </summary>
internal static class DesktopClipboard
{
    private static readonly TimeSpan _timeout = TimeSpan.FromSeconds(10);

    /// <summary>Null when the data is on the clipboard, else why not. Runs in the background.</summary>
    public static async Task<string?> CopyAsync(byte[] data, string mimeType)
    {
        var start = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") is { Length: > 0 }
            ? Tool("wl-copy", "--type", mimeType)
            : Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 }
                ? Tool("xclip", "-selection", "clipboard", "-t", mimeType, "-i")
                : null;
        if (start is null)
        {
            return "no clipboard: there is no display to share through";
        }
        try
        {
            using var tool = Process.Start(start) ?? throw new Win32Exception("did not start");
            await tool.StandardInput.BaseStream.WriteAsync(data).ConfigureAwait(false);
            tool.StandardInput.Close();
            using var cancel = new CancellationTokenSource(_timeout);
            // xclip hands the selection to a child of its own and returns.
            await tool.WaitForExitAsync(cancel.Token).ConfigureAwait(false);
            return tool.ExitCode == 0 ? null : $"{start.FileName} failed ({tool.ExitCode})";
        }
        catch (Win32Exception e)
        {
            return $"no clipboard tool: {start.FileName} is not installed (install xclip or wl-clipboard): {e.Message}";
        }
        catch (Exception e) when (e is OperationCanceledException or IOException)
        {
            return $"{start.FileName} did not take the data: {e.Message}";
        }
    }

    private static ProcessStartInfo Tool(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardInput = true };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        return start;
    }
}
