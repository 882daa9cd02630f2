using ArtSynth.Drawing;
using ArtSynth.Sprites;
using SkiaSharp;

namespace ArtSynth.Interface;

/// <summary>
/// The "Interface" sheet: buttons in four states, panel and dialog backgrounds and a progress bar,
/// all 9-slice (every detail lies in the borders, the stretched middle rows and columns are plain),
/// the lobby's icons and the quick chat's emotes.
/// </summary>
internal static class InterfaceArt
{
    public const string Folder = "Interface";

    public static IReadOnlyList<ButtonStyle> ButtonStates { get; } =
    [
        new("normal", new SKColor(0xD9, 0x95, 0x2B), new SKColor(0x8A, 0x5A, 0x14), 90),
        new("hover", new SKColor(0xEC, 0xAE, 0x48), new SKColor(0x9A, 0x68, 0x1C), 120),
        new("pressed", new SKColor(0xB3, 0x76, 0x1C), new SKColor(0x6E, 0x46, 0x0E), 30),
        new("disabled", new SKColor(0x8C, 0x8A, 0x86), new SKColor(0x5C, 0x5A, 0x58), 40),
    ];

    public static SpriteSheet Sheet() => new(Folder,
    [
        .. ButtonStates.Select(style => new SpriteArt("button_" + style.State, 96, 48, SliceBorders.Uniform(16), canvas => DrawButton(canvas, style))),
        new SpriteArt("panel", 96, 96, SliceBorders.Uniform(24), DrawPanel),
        new SpriteArt("dialog", 160, 128, new SliceBorders(28, 28, 48, 28), DrawDialog),
        new SpriteArt("progress_back", 64, 24, new SliceBorders(12, 12, 10, 10), DrawProgressBack),
        new SpriteArt("progress_fill", 64, 24, new SliceBorders(12, 12, 10, 10), DrawProgressFill),
        new SpriteArt("icon_profile", Icons.Size, Icons.Size, Icons.DrawProfile),
        new SpriteArt("icon_settings", Icons.Size, Icons.Size, Icons.DrawSettings),
        new SpriteArt("icon_rules", Icons.Size, Icons.Size, Icons.DrawRules),
        .. Emotes.All.Select(e => new SpriteArt(e.Name, Emotes.Size, Emotes.Size, e.Draw)),
    ]);

    /// <summary>
    /// A raised rounded face over a darker ledge, with a gloss band at the top. The ledge shows
    /// below the face, the gloss ends above the bottom of the top border, and the face's lower
    /// corners start only below the top of the bottom border.
    /// </summary>
    private static void DrawButton(SKCanvas canvas, ButtonStyle style)
    {
        using (var ledge = Paints.Fill(style.Edge))
        {
            canvas.DrawRoundRect(new SKRect(0, 0, 96, 48), 12, 12, ledge);
        }
        using (var face = Paints.Fill(style.Face))
        {
            canvas.DrawRoundRect(new SKRect(2, 2, 94, 44), 10, 10, face);
        }
        using var gloss = Paints.Fill(Palette.White.WithAlpha(style.Gloss));
        canvas.DrawRoundRect(new SKRect(5, 4, 91, 14), 5, 5, gloss);
    }

    private static void DrawPanel(SKCanvas canvas)
    {
        using (var body = Paints.Fill(Palette.Night.WithAlpha(235)))
        {
            canvas.DrawRoundRect(new SKRect(1, 1, 95, 95), 16, 16, body);
        }
        using (var rim = Paints.Stroke(Palette.GoldDark, 2))
        {
            canvas.DrawRoundRect(new SKRect(1, 1, 95, 95), 16, 16, rim);
        }
        using var inner = Paints.Stroke(Palette.Gold.WithAlpha(80), 1);
        canvas.DrawRoundRect(new SKRect(6.5f, 6.5f, 89.5f, 89.5f), 12, 12, inner);
    }

    /// <summary>Parchment in a lacquered frame whose top border is the title band, underlined in gold.</summary>
    private static void DrawDialog(SKCanvas canvas)
    {
        var frame = new SKRect(1, 1, 159, 127);
        using (var lacquer = Paints.Fill(Palette.Lacquer))
        {
            canvas.DrawRoundRect(frame, 16, 16, lacquer);
        }
        using (var parchment = Paints.Fill(Palette.Parchment))
        {
            canvas.DrawRoundRect(new SKRect(7, 40, 153, 121), 6, 6, parchment);
        }
        using (var titleLine = Paints.Stroke(Palette.Gold, 1.5f))
        {
            canvas.DrawLine(12, 35, 148, 35, titleLine);
        }
        using var rim = Paints.Stroke(Palette.Gold, 2);
        canvas.DrawRoundRect(frame, 16, 16, rim);
    }

    private static void DrawProgressBack(SKCanvas canvas)
    {
        var bar = new SKRect(1, 1, 63, 23);
        using (var groove = Paints.Fill(Palette.Charcoal.WithAlpha(220)))
        {
            canvas.DrawRoundRect(bar, 8, 8, groove);
        }
        using var rim = Paints.Stroke(Palette.GoldDark, 1.5f);
        canvas.DrawRoundRect(bar, 8, 8, rim);
    }

    /// <summary>Fills the groove of the back exactly when drawn over it at the same size; its gloss stays in the top border.</summary>
    private static void DrawProgressFill(SKCanvas canvas)
    {
        using (var fill = Paints.Fill(Palette.JadeLight))
        {
            canvas.DrawRoundRect(new SKRect(3, 3, 61, 21), 6, 6, fill);
        }
        using var gloss = Paints.Fill(Palette.White.WithAlpha(80));
        canvas.DrawRoundRect(new SKRect(6, 4, 58, 9), 2.5f, 2.5f, gloss);
    }
}
