/*
 * Builds the review sheet in two phases, because the canvas height is known only once everything
 * has a place. The first phase walks down the page with y, recording headings and fitting sprites
 * into rows from left to right. The second creates the canvas and paints the background, headings,
 * mock-ups and finally the cells with their sprites and labels.
 */
using System.Numerics;
using Quorrin.AssetGen.Imaging;

namespace Quorrin.AssetGen.Output;

/// <summary>One picture with every sprite on a dark background, grouped by folder and labelled, for review.</summary>
public static class ContactSheet
{
    private const int SHEET_WIDTH = 1800, MARGIN = 24, GAP = 16, LABEL_SCALE = 2;
    private static readonly Rgba _background = Rgba.Hex("#0b0a1f");
    private static readonly Rgba _cell = Rgba.Hex("#17143a");
    private static readonly Rgba _cellCheck = Rgba.Hex("#1e1a48");
    private static readonly Rgba _label = Rgba.Hex("#b9b4e8");
    private static readonly Rgba _heading = Rgba.Hex("#ffd93d");

    public static Canvas Build(IReadOnlyList<Sprite> sprites)
    {
        var placements = new List<(Sprite S, float X, float Y, float Scale, float CellW, float CellH)>();
        var headings = new List<(string Text, float Y)>();
        // OfType drops a mock-up that came back null, so the sheet can hold two, one or none.
        var mockups = new[] { SceneMockup.Build(sprites), SceneMockup.BuildMenu(sprites) }.OfType<Canvas>().ToList();
        float y = MARGIN;
        if (mockups.Count > 0)
        {
            headings.Add(("mock-ups: play screen at world scale, menu from the UI pieces", y));
            y += 7 * 3 + GAP + mockups.Max(m => m.Height) + GAP * 2;
        }
        // Groups keep the order in which their folders first appear, so the order of sprites
        // decides the order of the sheet.
        foreach (var group in sprites.GroupBy(s => Path.GetDirectoryName(s.Path)!.Replace('\\', '/')))
        {
            headings.Add((group.Key, y));
            y += 7 * 3 + GAP;
            float x = MARGIN, rowHeight = 0;
            foreach (var s in group)
            {
                float scale = FitScale(s);
                float w = s.Image.Width * scale, h = s.Image.Height * scale;
                float cellW = MathF.Max(w, TinyFont.Measure(Path.GetFileName(s.Path), LABEL_SCALE)) + 12;
                float cellH = h + 12 + 7 * LABEL_SCALE + 8;
                // The second test keeps a cell wider than the sheet from wrapping off a row that
                // is still empty.
                if (x + cellW > SHEET_WIDTH - MARGIN && x > MARGIN)
                {
                    x = MARGIN;
                    y += rowHeight + GAP;
                    rowHeight = 0;
                }
                placements.Add((s, x, y, scale, cellW, cellH));
                x += cellW + GAP;
                rowHeight = MathF.Max(rowHeight, cellH);
            }
            y += rowHeight + GAP * 2;
        }

        var sheet = new Canvas(SHEET_WIDTH, (int)MathF.Ceiling(y + MARGIN));
        sheet.Paint(Paints.Solid(_background));
        foreach (var (text, hy) in headings) TinyFont.Draw(sheet, text, MARGIN, hy, 3, _heading);
        // This vertical offset must match the space reserved for the mock-ups during layout, or
        // they would overlap the heading or the first group.
        for (int i = 0; i < mockups.Count; i++) sheet.Draw(mockups[i], MARGIN + i * (mockups[0].Width + GAP), MARGIN + 7 * 3 + GAP);
        foreach (var (s, x, py, scale, cellW, cellH) in placements)
        {
            var cell = Shape.Rect(x, py, x + cellW, py + cellH, 8);
            sheet.Fill(cell, _cell);
            // a faint checker shows which parts of a sprite are transparent
            sheet.Fill(cell, p => ((int)(p.X / 12) + (int)(p.Y / 12)) % 2 == 0 ? _cellCheck : _cell, Blend.Atop);
            float w = s.Image.Width * scale;
            sheet.Draw(s.Image, Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(x + (cellW - w) / 2, py + 6));
            TinyFont.Draw(sheet, Path.GetFileName(s.Path), x + 6, py + cellH - 7 * LABEL_SCALE - 6, LABEL_SCALE, _label);
        }
        return sheet;
    }

    /// <summary>
    /// Shrinks the longer side to the limit but never enlarges: an image 960 wide and less high
    /// gets 0.5 under /Bg/ and 0.25 elsewhere, while a 64-pixel icon stays at 1.
    /// </summary>
    private static float FitScale(Sprite s)
    {
        float limit = s.Path.Contains("/Bg/") ? 480 : 240;
        return MathF.Min(1f, limit / MathF.Max(s.Image.Width, s.Image.Height));
    }
}
