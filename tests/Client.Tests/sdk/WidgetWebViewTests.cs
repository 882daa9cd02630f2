/*
 * Checks how a widget's rectangle turns into web view margins, and which addresses reach the
 * program that opens them. The constructor makes a temporary folder serve as the streaming assets,
 * puts a small shell script there as WebViewObject.Opener, and builds the widget under test. The
 * script runs in its own process and appends its argument to a text file, so tests step the engine
 * until that file exists before they read it. The opener is static state shared by all tests,
 * which is why it is saved first and put back in Dispose.
 */
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Mirel;
using Widgets;
using Widgets.Sprites;

namespace Client.Tests.Sdk;

/// <summary>The web view over a widget of a 1280 × 720 screen (one widget unit a pixel), with a stand-in opener that records the addresses it is given.</summary>
public sealed class WidgetWebViewTests : IDisposable
{
    private readonly string _package = Directory.CreateTempSubdirectory("web-package-").FullName;
    private readonly string _opened;
    private readonly TestEngine _engine;
    private readonly WidgetWebView _view;
    private readonly string _previousOpener = WebViewObject.Opener;

    public WidgetWebViewTests()
    {
        // The package folder becomes the streaming assets folder, so a relative address such as
        // web/rules.html is looked up among the files a test writes there.
        _engine = new TestEngine(streamingAssetsPath: _package);
        _opened = Path.Combine(_package, "opened.txt");
        var opener = Path.Combine(_package, "opener.sh");
        // The script appends rather than overwrites, one line per call, so comparing the file with
        // a one-line list also proves that the address was opened only once.
        File.WriteAllText(opener, $"#!/bin/sh\necho \"$1\" >> '{_opened}'\n");
        if (!OperatingSystem.IsWindows())
        {
            // A Unix system cannot start the script without the execute bit, and this call is not
            // supported on Windows.
            File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        WebViewObject.Opener = opener;
        var demo = WidgetDemo.Build(720);
        var widget = WidgetTools.AddWidget<WidgetSprite>(demo.Camera.SceneObject, "RightHalf");
        // A centre 320 right of the screen's middle and a width of 640 span 0 to 640 from the
        // middle, which is pixels 640 to 1280. That leaves the 640 pixel left margin the first
        // test expects.
        widget.Transform.LocalPosition = new Vector3(320f, 0f, 0f);
        widget.width = 640;
        widget.height = 720;
        _view = widget.SceneObject.AddComponent<WidgetWebView>();
        _engine.Step();
    }

    public void Dispose()
    {
        // The opener goes back before the folder holding the script is deleted, and the engine is
        // disposed before its streaming assets vanish.
        WebViewObject.Opener = _previousOpener;
        _engine.Dispose();
        Directory.Delete(_package, recursive: true);
    }

    [Fact]
    public void A_widget_over_the_right_half_gives_half_the_screen_as_its_left_margin()
    {
        Assert.Equal((640, 0, 0, 0), _view.ScreenMargins());
        _view.OpenWebView("https://example.org/rules");
        Assert.Equal((640, 0, 0, 0), _view.webViewObject!.Margins);
        Assert.True(_view.webViewObject.Visible);
        Assert.Equal(WidgetWebView.CarrierName, _view.webViewObjectParent!.Name);
        Assert.True(_engine.StepUntil(() => File.Exists(_opened)));
    }

    [Fact]
    public void A_remote_address_is_opened_with_its_spaces_encoded_and_reports_started_then_loaded()
    {
        using var log = new LogCapture();
        _view.OpenWebView("http://example.org/a page.html");

        // This address's own report: an opener of an earlier test may still report its address.
        Assert.True(_engine.StepUntil(() => log.Messages(LogType.Log).Contains("CallOnLoaded[http://example.org/a%20page.html]")));
        Assert.Equal(["http://example.org/a%20page.html"], File.ReadAllLines(_opened));
        Assert.Contains("CallOnStarted[http://example.org/a%20page.html]", log.Messages(LogType.Log));
    }

    [Fact]
    public void A_local_page_brings_its_picture_and_script_into_the_data_folder_and_the_copy_is_opened()
    {
        Directory.CreateDirectory(Path.Combine(_package, "web"));
        foreach (var extension in new[] { ".jpg", ".js", ".html" })
        {
            // Each file gets its own text, so a copy stored under the wrong extension would show
            // up in the comparison below.
            File.WriteAllText(Path.Combine(_package, "web", "rules" + extension), "content of " + extension);
        }
        _view.OpenWebView("web/rules.html");

        Assert.True(_engine.StepUntil(() => File.Exists(_opened)));
        foreach (var extension in new[] { ".jpg", ".js", ".html" })
        {
            Assert.Equal("content of " + extension, File.ReadAllText(Path.Combine(_engine.DataDirectory, "web", "rules" + extension)));
        }
        // The opened path lies in the data folder, not in the package, which shows that the copy
        // is used and not the source page.
        Assert.Equal(["file://" + Path.Combine(_engine.DataDirectory, "web", "rules.html")], File.ReadAllLines(_opened));
    }

    [Fact]
    public void A_local_page_without_its_companions_is_a_read_error()
    {
        File.WriteAllText(Path.Combine(_package, "alone.html"), "<html/>");
        using var log = new LogCapture();
        _view.OpenWebView("alone.html");
        _engine.Step();
        // Only the page itself exists, so the missing .jpg alone is enough to stop the opening;
        // the error is there after a single frame.
        Assert.Contains(log.Messages(LogType.Error), m => m.Contains("alone.jpg", StringComparison.Ordinal));
        Assert.False(File.Exists(_opened));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.org/x")]
    [InlineData("javascript:alert(1)")]
    public void Addresses_other_than_web_pages_and_data_folder_files_are_refused(string url)
    {
        // The carrier is made directly, without a widget, so the refusal must come from LoadURL
        // itself.
        var carrier = new SceneObject("carrier").AddComponent<WebViewObject>();
        string? error = null;
        // The second argument is the error callback. No frame is stepped before the assertion, so
        // a refusal has to be reported inside LoadURL; if it were not, error would still be null
        // and the test would fail.
        carrier.Init(null, e => error = e, null, null, false, string.Empty, true);
        carrier.LoadURL(url);
        Assert.StartsWith("refused", error, StringComparison.Ordinal);
        Assert.False(File.Exists(_opened));
    }

    [Fact]
    public void Closing_destroys_the_carrier_and_back_and_forward_need_a_web_view()
    {
        // Going back before opening, and going forward after closing at the end, have no assertion
        // of their own: the test passes if neither throws.
        _view.GobackWebView();
        _view.OpenWebView("https://example.org/");
        Assert.True(_engine.StepUntil(() => File.Exists(_opened)));
        var carrier = _view.webViewObjectParent!;
        _view.CloseWebView();
        _engine.Step();
        // The variable still refers to the object, so IsNull asks whether the engine has destroyed
        // it, which is checked one frame after closing.
        Assert.True(carrier.IsNull());
        _view.GoPreWebView();
    }
}
