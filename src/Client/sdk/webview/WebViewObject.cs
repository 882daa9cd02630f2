using System.ComponentModel;
using System.Diagnostics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Loop;
using Mirel.NativeSide;

namespace Mirel;

/// <summary>
/// The web-view plug-in of the desktop: a page is shown in the user's browser (xdg-open) instead
/// of over the game, once its address is checked: http(s), or a file inside the data folder.
/// It reports started when it hands the page over, loaded when the browser took it, and error
/// otherwise, each through the callbacks given to <see cref="Init"/>; margins and visibility are
/// kept for the page but a browser window has none. Main thread (the browser starts in the background).
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "The plug-in's calls are its instance's, as on every platform.")]
public sealed class WebViewObject : Behaviour
{
    private Action<string>? _onError;
    private Action<string>? _onLoaded;
    private Action<string>? _onStarted;

    /// <summary>The program pages are handed to; a host or a test may name another one taking the address as its one argument.</summary>
    public static string Opener { get; set; } = "xdg-open";

    public (int Left, int Top, int Right, int Bottom) Margins { get; private set; }

    public bool Visible { get; private set; }

    public bool Transparent { get; private set; }

    public string UserAgent { get; private set; } = string.Empty;

    public string? LastUrl { get; private set; }

    public void Init(Action<string>? cb, Action<string>? err, Action<string>? ld, Action<string>? started, bool transparent, string ua, bool enableNewerEngine)
    {
        _ = cb; // a page in the user's browser has no way back to the game
        _onError = err;
        _onLoaded = ld;
        _onStarted = started;
        Transparent = transparent;
        UserAgent = ua;
        _ = enableNewerEngine; // the user's browser is whatever engine it is
    }

    public void SetMargins(int left, int top, int right, int bottom) => Margins = (left, top, right, bottom);

    public void SetVisibility(bool visibility) => Visible = visibility;

    public void LoadURL(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        LastUrl = url;
        if (!IsAllowed(url))
        {
            _onError?.Invoke("refused: only http(s) addresses and files inside the data folder are opened: " + url);
            return;
        }
        _onStarted?.Invoke(url);
        var opener = Opener;
        _ = Task.Run(async () =>
        {
            var failure = await OpenAsync(opener, url).ConfigureAwait(false);
            MainThread.Post(() =>
            {
                if (IsDestroyed)
                {
                    return;
                }
                if (failure is null)
                {
                    _onLoaded?.Invoke(url);
                }
                else
                {
                    _onError?.Invoke(failure);
                }
            });
        });
    }

    /// <summary>Scripts cannot run in the user's browser; the call is logged.</summary>
    public void EvaluateJS(string js) => EngineLog.Log("WebViewObject: the page is in the user's browser, where this script cannot run: " + js);

    /// <summary>The browser keeps its own history: nothing to do here.</summary>
    public void GoBack() => EngineLog.Log("WebViewObject: back is the browser's own.");

    /// <summary>The browser keeps its own history: nothing to do here.</summary>
    public void GoForward() => EngineLog.Log("WebViewObject: forward is the browser's own.");

    internal static bool IsAllowed(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address))
        {
            return false;
        }
        return address.Scheme switch
        {
            "http" or "https" => true,
            "file" => DataFolderPath.Resolve(address.LocalPath) is { } path && path == Path.GetFullPath(address.LocalPath),
            _ => false,
        };
    }

    private static async Task<string?> OpenAsync(string opener, string url)
    {
        var start = new ProcessStartInfo(opener) { UseShellExecute = false };
        start.ArgumentList.Add(url);
        try
        {
            using var process = Process.Start(start) ?? throw new Win32Exception("did not start");
            using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            await process.WaitForExitAsync(cancel.Token).ConfigureAwait(false);
            return process.ExitCode == 0 ? null : $"{opener} could not open {url} (exit code {process.ExitCode})";
        }
        catch (Win32Exception e)
        {
            return $"no browser opener: {opener} is not installed (install xdg-utils): {e.Message}";
        }
        catch (OperationCanceledException)
        {
            return $"{opener} did not return for {url}";
        }
    }
}
