/*
 * Lays out sprites as labelled cells in rows under folder headings, with the mock-ups from
 * SceneMockup on top. Build works in two passes: the first records positions while y grows, and
 * the second paints them. The split is needed because the canvas height is known only once the
 * last row is placed. Sizes reserved in the first pass must match the offsets used in the second.
 */
using System.Numerics;
using Quorrin.AssetGen.Imaging;

namespace Quorrin.AssetGen.Output;

/// <summary>One picture with every sprite on a dark background, grouped by folder and labelled, for review.</summary>
public static class ContactSheet
{
    private const int SheetWidth = 1800, Margin = 24, Gap = 16, LabelScale = 2;
    private static readonly Rgba Background = Rgba.Hex("#0b0a1f");
    private static readonly Rgba Cell = Rgba.Hex("#17143a");
    private static readonly Rgba CellCheck = Rgba.Hex("#1e1a48");
    private static readonly Rgba Label = Rgba.Hex("#b9b4e8");
    private static readonly Rgba Heading = Rgba.Hex("#ffd93d");

    public static Canvas Build(IReadOnlyList<Sprite> sprites)
    {
        var placements = new List<(Sprite S, float X, float Y, float Scale, float CellW, float CellH)>();
        var headings = new List<(string Text, float Y)>();
        // A mock-up is null when a sprite it needs is missing; OfType drops it.
        var mockups = new[] { SceneMockup.Build(sprites), SceneMockup.BuildMenu(sprites) }.OfType<Canvas>().ToList();
        float y = Margin;
        if (mockups.Count > 0)
        {
            headings.Add(("mock-ups: play screen at world scale, menu from the UI pieces", y));
            // Heading, gap and tallest mock-up, in step with the y offset used when the mock-ups
            // are drawn below.
            y += 7 * 3 + Gap + mockups.Max(m => m.Height) + Gap * 2;
        }
        // GroupBy keeps folders in order of first appearance, so the caller's order decides the
        // layout.
        foreach (var group in sprites.GroupBy(s => Path.GetDirectoryName(s.Path)!.Replace('\\', '/')))
        {
            headings.Add((group.Key, y));
            y += 7 * 3 + Gap;
            float x = Margin, rowHeight = 0;
            foreach (var s in group)
            {
                float scale = FitScale(s);
                float w = s.Image.Width * scale, h = s.Image.Height * scale;
                // Wide enough for the longer of picture and label, plus 6 px on either side.
                float cellW = MathF.Max(w, TinyFont.Measure(Path.GetFileName(s.Path), LabelScale)) + 12;
                float cellH = h + 12 + 7 * LabelScale + 8;
                // Wraps when the cell would pass 1776. The second test keeps an overwide first
                // cell from leaving an empty row above it.
                if (x + cellW > SheetWidth - Margin && x > Margin)
                {
                    x = Margin;
                    y += rowHeight + Gap;
                    rowHeight = 0;
                }
                placements.Add((s, x, y, scale, cellW, cellH));
                x += cellW + Gap;
                rowHeight = MathF.Max(rowHeight, cellH);
            }
            y += rowHeight + Gap * 2;
        }

        var sheet = new Canvas(SheetWidth, (int)MathF.Ceiling(y + Margin));
        sheet.Paint(Paints.Solid(Background));
        foreach (var (text, hy) in headings) TinyFont.Draw(sheet, text, Margin, hy, 3, Heading);
        // Steps by the first mock-up's width, which works because both are equally wide: x is 24,
        // then 580.
        for (int i = 0; i < mockups.Count; i++) sheet.Draw(mockups[i], Margin + i * (mockups[0].Width + Gap), Margin + 7 * 3 + Gap);
        foreach (var (s, x, py, scale, cellW, cellH) in placements)
        {
            var cell = Shape.Rect(x, py, x + cellW, py + cellH, 8);
            sheet.Fill(cell, Cell);
            // a faint checker shows which parts of a sprite are transparent
            sheet.Fill(cell, p => ((int)(p.X / 12) + (int)(p.Y / 12)) % 2 == 0 ? CellCheck : Cell, Blend.Atop);
            float w = s.Image.Width * scale;
            sheet.Draw(s.Image, Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(x + (cellW - w) / 2, py + 6));
            TinyFont.Draw(sheet, Path.GetFileName(s.Path), x + 6, py + cellH - 7 * LabelScale - 6, LabelScale, Label);
        }
        return sheet;
    }

    /// <summary>
    /// Caps the longer side without enlarging: a 1080×1920 background gets 480 / 1920 = 0.25, while
    /// a 100×50 sprite stays at 1.
    /// </summary>
    private static float FitScale(Sprite s)
    {
        float limit = s.Path.Contains("/Bg/") ? 480 : 240;
        return MathF.Min(1f, limit / MathF.Max(s.Image.Width, s.Image.Height));
    }
}
