/*
 * Opening starts a fiber that measures the widget, creates a separate scene object carrying the
 * web view, and wires its callbacks to the log. A remote address is then loaded directly, while a
 * package page is first copied with its companion files into the data folder and loaded as a file
 * address. The two public fields hold the view created last, which the close, back and forward
 * calls act on.
 */
using System.Collections;
using Engine.Core;
using Engine.Diagnostics;
using Engine.IO;
using Engine.Platform;
using Engine.Web;
using Mirel.NativeSide;
using Widgets;
using Widgets.Events;

namespace Mirel;

/// <summary>
/// Opens a web view over this widget's screen rectangle: a remote page (http...), or a page of the
/// app package that travels with an image and a script of the same base name (".jpg", ".js",
/// ".html"), all three copied into the data folder and shown from there. Main thread.
/// </summary>
public sealed class WidgetWebView : Behaviour
{
    public const string CarrierName = "WebViewObject";

    /// <summary>Sends "ua=" and the page's user agent back through the plug-in's page-to-game call.</summary>
    public const string UserAgentScript = "window.mirelView.call('ua=' + navigator.userAgent)";

    /// <summary>
    /// Limit for one file, 8,388,608 bytes, applied to both ways of reading the package.
    /// </summary>
    private const long MaxPageFileBytes = 8L * 1024 * 1024;
    /// <summary>
    /// The page comes last, so its image and script are in place first and the loop ends with the
    /// page's own path.
    /// </summary>
    private static readonly string[] _pageTrio = [".jpg", ".js", ".html"];

    public WebViewObject? webViewObject;

    public SceneObject? webViewObjectParent;

    public void OpenWebView(string urlString)
    {
        ArgumentNullException.ThrowIfNull(urlString);
        StartFiber(Open(urlString));
    }

    public void CloseWebView()
    {
        // Destroying the carrier also silences a load still pending, since the view checks whether
        // it is destroyed before reporting.
        if (!webViewObjectParent.IsNull())
        {
            Destroy(webViewObjectParent);
        }
    }

    public void GoPreWebView()
    {
        if (!webViewObject.IsNull())
        {
            webViewObject.GoForward();
        }
    }

    public void GobackWebView()
    {
        if (!webViewObject.IsNull())
        {
            webViewObject.GoBack();
        }
    }

    /// <summary>Margins from the screen's edges to this widget's rectangle, in whole pixels, through the widget toolkit's current camera.</summary>
    public (int Left, int Top, int Right, int Bottom) ScreenMargins()
    {
        var corners = (GetComponent<Widget>() ?? throw new InvalidOperationException("WidgetWebView sits on a widget")).worldCorners;
        var camera = WidgetCamera.currentCamera ?? throw new InvalidOperationException("WidgetWebView needs a widget camera");
        var bottomLeft = camera.WorldToScreenPoint(corners[0]);
        var topRight = camera.WorldToScreenPoint(corners[2]);
        // Screen points count up from the bottom left, so the top and right margins are subtracted
        // from the screen size. On a 1920 by 1080 screen, corners (100, 50) and (1820, 1000) give
        // left 100, top 80, right 100, bottom 50.
        return ((int)bottomLeft.X, Screen.height - (int)topRight.Y, Screen.width - (int)topRight.X, (int)bottomLeft.Y);
    }

    private IEnumerator Open(string url)
    {
        var (left, top, right, bottom) = ScreenMargins();
        webViewObjectParent = new SceneObject(CarrierName);
        webViewObject = webViewObjectParent.AddComponent<WebViewObject>();
        // The callbacks capture this local, so they keep to their own view when a later opening
        // replaces the field.
        var view = webViewObject;
        view.Init(
            cb: msg => EngineLog.Log($"CallFromJS[{msg}]"),
            err: msg => EngineLog.Log($"CallOnError[{msg}]"),
            ld: msg =>
            {
                EngineLog.Log($"CallOnLoaded[{msg}]");
                view.EvaluateJS(UserAgentScript);
            },
            started: msg => EngineLog.Log($"CallOnStarted[{msg}]"),
            transparent: false,
            ua: string.Empty,
            enableNewerEngine: true);
        view.SetMargins(left, top, right, bottom);
        view.SetVisibility(true);
        if (url.StartsWith("http", StringComparison.Ordinal))
        {
            view.LoadURL(url.Replace(" ", "%20", StringComparison.Ordinal));
            yield break;
        }
        string? page = null;
        foreach (var extension in _pageTrio)
        {
            // For "web/help.html" the names are "web/help.jpg", "web/help.js" and "web/help.html".
            var name = url.Replace(".html", extension, StringComparison.Ordinal);
            var target = DataFolderPath.Resolve(name);
            // A rooted name must be refused because Path.Combine would drop the package folder and
            // return that name alone.
            if (target is null || Path.IsPathRooted(name))
            {
                EngineLog.LogError("WidgetWebView: a page of the app package has a relative name inside it, not " + name);
                yield break;
            }
            byte[]? bytes = null;
            var source = Path.Combine(Application.streamingAssetsPath, name);
            // A package path containing "://" is an address, not a folder, so it is read by web
            // request.
            if (Application.streamingAssetsPath.Contains("://", StringComparison.Ordinal))
            {
                using var request = WebRequest.Get(source, MaxPageFileBytes);
                yield return request;
                bytes = request.error is null ? request.bytes : null;
            }
            else
            {
                bytes = BoundedFile.TryReadAll(source, MaxPageFileBytes);
            }
            // One unreadable file ends the opening: the page is not loaded, though files copied
            // earlier stay.
            if (bytes is null)
            {
                EngineLog.LogError("WidgetWebView: cannot read " + name + " from the app package");
                yield break;
            }
            // The name may include subfolders, and writing a file does not create them.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.WriteAllBytes(target, bytes);
            page = target;
        }
        view.LoadURL("file://" + page!.Replace(" ", "%20", StringComparison.Ordinal));
    }
}
