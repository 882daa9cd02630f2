/*
 * Sends a share request through the native bridge as JSON, steps the engine until the reply comes,
 * then reads the clipboard with a separate program, xclip, to prove that other processes can paste
 * the text.
 */
using System.Diagnostics;
using Desktop.Tests.Window;
using Mirel;
using Testing;

namespace Desktop.Tests.Sdk;

/// <summary>Sharing on the desktop puts the text on the X clipboard of the virtual display.</summary>
[Collection(WindowTests.Name)]
public sealed class ClipboardShareTests
{
    [Fact]
    public void A_shared_text_can_be_pasted_from_the_clipboard()
    {
        using var engine = new TestEngine();
        var api = NativeBridgingApi.Instance;
        string? reply = null;
        // Set before the call so that the reply cannot be missed.
        api.DelegateShare = json => reply = json;

        api.CallNativeFunction("""{"method":"share","text":"来打麻将 come and play"}""");

        Assert.True(engine.StepUntil(() => reply is not null));
        Assert.Contains("\"result\":0", reply, StringComparison.Ordinal);
        Assert.Equal("来打麻将 come and play", Paste());
    }

    private static string Paste()
    {
        // UTF-8 is named so that the Chinese characters do not depend on the machine's default
        // encoding.
        var start = new ProcessStartInfo("xclip", ["-o", "-selection", "clipboard"]) { UseShellExecute = false, RedirectStandardOutput = true, StandardOutputEncoding = System.Text.Encoding.UTF8 };
        using var xclip = Process.Start(start) ?? throw new InvalidOperationException("xclip did not start");
        // Reading to the end comes before waiting, since xclip could block on a full pipe.
        var text = xclip.StandardOutput.ReadToEnd();
        Assert.True(xclip.WaitForExit(10_000));
        return text;
    }
}
