using System.Numerics;
using Desktop.Backends;
using Desktop.Text;
using Engine.Diagnostics;
using Engine.Input;
using Mirel;
using Raylib_cs;

namespace Desktop.Overlay;

/// <summary>
/// The developer console: the most recent engine log lines over the top of the window, coloured
/// by channel, while <see cref="DeveloperConsole.visible"/>; the backquote key toggles it. Drawn
/// as a frame overlay, after the engine's GUI pass; owns its font. While it shows, Page Up and
/// Page Down raise and lower the framework log's level (a developer's setting, kept out of the
/// player's settings window), shown on its last line.
/// </summary>
internal sealed class ConsoleOverlay(DynamicFont font) : IFrameOverlay, IDisposable
{
    public const int ShownLines = 20;
    private const int Margin = 8;
    private const float Spacing = 1f;

    private static readonly Color _panel = new(12, 14, 18, 210);
    private static readonly Color _normal = new(220, 222, 228, 255);
    private static readonly Color _warning = new(250, 200, 70, 255);
    private static readonly Color _error = new(255, 105, 97, 255);

    private ConsoleLine[] _lines = [];
    private long _shownVersion = -1;

    public void Draw(int width, int height)
    {
        if (Input.GetKeyDown(KeyCode.BackQuote))
        {
            DeveloperConsole.visible = !DeveloperConsole.visible;
        }
        if (!DeveloperConsole.visible)
        {
            return;
        }
        StepLogLevel();
        Refresh();
        var lineHeight = font.Size + 2;
        Raylib.DrawRectangle(0, 0, width, Math.Min(height, (2 * Margin) + ((ShownLines + 1) * lineHeight)), _panel);
        for (var i = 0; i < _lines.Length; i++)
        {
            var line = _lines[i];
            Raylib.DrawTextEx(font.Font, line.Text, new Vector2(Margin, Margin + (i * lineHeight)), font.Size, Spacing, ColorOf(line.Type));
        }
        var level = $"Log level: {Log.LogLevel} (Page Up / Page Down)";
        Raylib.DrawTextEx(font.Font, level, new Vector2(Margin, Margin + (ShownLines * lineHeight)), font.Size, Spacing, _warning);
    }

    private static void StepLogLevel()
    {
        var step = (Input.GetKeyDown(KeyCode.PageUp) ? 1 : 0) - (Input.GetKeyDown(KeyCode.PageDown) ? 1 : 0);
        if (step != 0)
        {
            Log.LogLevel = (LogLevel)Math.Clamp((int)Log.LogLevel + step, (int)LogLevel.All, (int)LogLevel.Error);
        }
    }

    public void Dispose() => font.Dispose();

    private void Refresh()
    {
        var version = EngineLog.Recent.Version;
        if (version == _shownVersion)
        {
            return;
        }
        _shownVersion = version;
        _lines = ConsoleLine.Tail(EngineLog.Recent.Snapshot(), ShownLines);
        font.Cover(_lines.Select(l => l.Text));
    }

    private static Color ColorOf(LogType type) => type switch
    {
        LogType.Warning => _warning,
        LogType.Error or LogType.Assert or LogType.Exception => _error,
        _ => _normal,
    };
}
