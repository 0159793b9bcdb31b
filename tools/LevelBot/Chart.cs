/*
 * Draws the results of a bot run as one PNG, with levels along the horizontal axis and seconds
 * left on the vertical one. Draw first derives the scales from the level summaries, and the local
 * functions X and Y then turn a level or a time into pixels for everything plotted. Later shapes
 * cover earlier ones, so the order is grid, bars, seed dots, median ticks, then captions and
 * legend. The picture is encoded and written only at the end.
 */
using System.Globalization;
using SkiaSharp;
using Quillbrook.UI;

namespace Quillbrook.Tools;

/// Time left per level at a glance: a grey bar for each level's clock, one mark per seed (green:
/// won without a continue, at the time it had left; orange: won after a continue; red: lost, on the
/// floor), and the median of the seeds as a dark tick.
public static class Chart
{
    const int Width = 1400, Height = 520, Left = 64, Right = 16, Top = 40, Bottom = 48;

    static readonly SKColor Clean = new(0x2E, 0x9E, 0x4F), Continued = new(0xF0, 0x8C, 0x1A), Lost = new(0xD6, 0x2F, 0x2F);

    /// <summary>
    /// `levels` must not be empty, since Min and Max throw on an empty list of numbers.
    /// </summary>
    public static void Draw(string path, List<LevelBot.Result> results, List<LevelSummary> levels)
    {
        var c = CultureInfo.InvariantCulture;
        using var surface = SKSurface.Create(new SKImageInfo(Width, Height));
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.White);
        using var font = new SKFont(SKTypeface.Default, 14);
        using var titleFont = new SKFont(SKTypeface.Default, 17);
        using var ink = new SKPaint { Color = new SKColor(0x33, 0x33, 0x33), IsAntialias = true };
        using var grid = new SKPaint { Color = new SKColor(0xE4, 0xE4, 0xE4), StrokeWidth = 1 };
        using var bar = new SKPaint { Color = new SKColor(0xEE, 0xEE, 0xF2) };
        using var median = new SKPaint { Color = new SKColor(0x22, 0x22, 0x44), StrokeWidth = 2, IsAntialias = true };

        int firstLevel = levels.Min(l => l.Level), lastLevel = levels.Max(l => l.Level);
        var top = Math.Max(60f, levels.Max(l => l.TimeLimit));
        // Rounds up to a whole minute so that the top grid line falls on the upper edge of the
        // plot: a longest clock of 130 s gives 180. The floor of 60 above keeps the divisor in Y
        // from being zero.
        top = MathF.Ceiling(top / 60f) * 60f;
        float plotW = Width - Left - Right, plotH = Height - Top - Bottom;
        // Each level gets a slot of equal width. For levels 1 to 100 the plot is 1320 pixels wide
        // and a slot 13.2, so X(1) is 64 + 6.6 = 70.6, the middle of the first slot.
        var step = plotW / (lastLevel - firstLevel + 1);
        float X(int level) => Left + (level - firstLevel + 0.5f) * step;
        // Pixels grow downwards, so the fraction is turned round: Y(0) is 472, the floor of the
        // plot, and Y(top) is 40.
        float Y(float seconds) => Top + plotH * (1f - seconds / top);

        for (var s = 0f; s <= top; s += 60f)
        {
            canvas.DrawLine(Left, Y(s), Width - Right, Y(s), grid);
            canvas.DrawText(s.ToString("0", c), Left - 8, Y(s) + 5, SKTextAlign.Right, font, ink);
        }
        foreach (var l in levels)
        {
            var w = Math.Max(2f, step * 0.7f);
            canvas.DrawRect(X(l.Level) - w / 2, Y(l.TimeLimit), w, Y(0) - Y(l.TimeLimit), bar);
            if (l.Level % 10 == 0 || l.Level == firstLevel)
                canvas.DrawText(l.Level.ToString(c), X(l.Level), Height - Bottom + 20, SKTextAlign.Center, font, ink);
        }
        // Collected over all levels, so a seed keeps the same place in every bar. With five seeds
        // the offsets run from -0.25 to +0.25 of a slot; a lone seed sits in the middle, which
        // also avoids dividing by zero.
        var seeds = results.Select(r => r.Seed).Distinct().OrderBy(s => s).ToList();
        using var mark = new SKPaint { IsAntialias = true };
        foreach (var r in results)
        {
            // the seeds of a level sit side by side inside its bar
            var offset = seeds.Count > 1 ? (seeds.IndexOf(r.Seed) / (seeds.Count - 1f) - 0.5f) * step * 0.5f : 0f;
            mark.Color = r.Clean ? Clean : r.Won ? Continued : Lost;
            // Games that weren't won cleanly go to zero seconds, raised 3 pixels so the dot rests
            // on the floor line.
            canvas.DrawCircle(X(r.Level) + offset, Y(r.Clean ? r.TimeLeft : 0f) - (r.Clean ? 0 : 3), Math.Clamp(step * 0.16f, 2f, 4f), mark);
        }
        foreach (var l in levels)
            canvas.DrawLine(X(l.Level) - step * 0.4f, Y(l.MedianLeft), X(l.Level) + step * 0.4f, Y(l.MedianLeft), median);

        canvas.DrawText("seconds left on the level clock per level (grey: the clock; dots: one per seed; dark tick: median)",
            Left, 24, SKTextAlign.Left, titleFont, ink);
        Legend(canvas, font, ink, Width - Right - 430, 24);
        canvas.DrawText("level", Left + plotW / 2, Height - 8, SKTextAlign.Center, font, ink);

        using var image = surface.Snapshot();
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        // The full path gives even a bare file name a folder. The folder is created if needed, and
        // an existing chart is overwritten.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        using var file = File.Create(path);
        png.SaveTo(file);
    }

    static void Legend(SKCanvas canvas, SKFont font, SKPaint ink, float x, float y)
    {
        using var p = new SKPaint { IsAntialias = true };
        foreach (var (color, text) in new[] { (Clean, "won"), (Continued, "won after a continue"), (Lost, "lost") })
        {
            p.Color = color;
            canvas.DrawCircle(x, y - 5, 5, p);
            canvas.DrawText(text, x + 10, y, SKTextAlign.Left, font, ink);
            // Moves on by the measured text, the 10 pixels between dot and text, and a gap of 26
            // before the next dot's centre.
            x += font.MeasureText(text) + 36;
        }
    }
}
