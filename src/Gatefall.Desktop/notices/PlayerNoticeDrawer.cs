using System.Numerics;
using Gatefall.Desktop.Host;
using Gatefall.Desktop.UI;
using Gatefall.Platform;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Gatefall.Desktop.Notices;

/// <summary>
/// Draws the player notice of the moment (<see cref="PlayerNotices"/>) as a toast: a dark
/// rounded card below the maze, the text wrapped to its width, fading in and out at the ends of its time.
/// </summary>
/// <remarks>Main thread, inside the host's drawing. Asking for the visible notice moves the queue on by real time;
/// nothing else changes.</remarks>
public sealed class PlayerNoticeDrawer : IHostOverlay, IDisposable
{
    private UiFonts? _fonts;

    /// <summary>Above the simulated ads (500), below the debug view (1000): the player sees it even over an ad.</summary>
    public int Order => 600;

    public void Draw(int width, int height)
    {
        if (Runtime.Current is not { } runtime) return;
        double now = runtime.Time.RealTime;
        var notices = PlayerNotices.For(runtime);
        if (notices.Visible(now) is not { } text) return;
        double age = now - notices.VisibleSince;
        float alpha = (float)Math.Clamp(Math.Min(age / 0.25, (PlayerNotices.ShowSeconds - age) / 0.5), 0, 1);

        var font = (_fonts ??= new UiFonts()).Regular;
        float size = Math.Clamp(height * 0.024f, 16f, 30f), pad = size * 0.8f;
        float maxWidth = MathF.Min(width * 0.86f, size * 26f) - 2 * pad;
        var lines = Wrap(font, text, size, maxWidth);
        float textWidth = lines.Max(l => Raylib.MeasureTextEx(font, l, size, 0).X);
        float cardHeight = lines.Count * size * 1.25f + 2 * pad - size * 0.25f;
        // Below the maze, over the top of the bucket: the HUD and the maze stay clear while it shows.
        var card = new Rectangle((width - textWidth) / 2f - pad, height * 0.69f - cardHeight / 2f, textWidth + 2 * pad, cardHeight);
        Raylib.DrawRectangleRounded(card, 0.35f, 8, new Color(20, 22, 32, (int)(235 * alpha)));
        Raylib.DrawRectangleRoundedLinesEx(card, 0.35f, 8, 2f, new Color(255, 200, 90, (int)(255 * alpha)));
        for (int i = 0; i < lines.Count; i++)
        {
            float w = Raylib.MeasureTextEx(font, lines[i], size, 0).X;
            Raylib.DrawTextEx(font, lines[i], new Vector2(MathF.Round((width - w) / 2f), MathF.Round(card.Y + pad + i * size * 1.25f)), size, 0, new Color(245, 245, 250, (int)(255 * alpha)));
        }
    }

    private static List<string> Wrap(Font font, string text, float size, float maxWidth)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Raylib.MeasureTextEx(font, candidate, size, 0).X > maxWidth)
            {
                lines.Add(line);
                line = word;
            }
            else line = candidate;
        }
        if (line.Length > 0 || lines.Count == 0) lines.Add(line);
        return lines;
    }

    public void Dispose() => _fonts?.Dispose();
}
