using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.UI;
using static Quorrin.Desktop.Diagnostics.SceneKit;

namespace Quorrin.Desktop.Diagnostics;

/// <summary>
/// "RendererOutlines": one outlined text twice over a plain backdrop, as a label (outline and fill in one
/// pass) and, exactly <see cref="APART"/> canvas units lower, as the text of a text field (a caret may come,
/// so outline then fill), so a test can compare the two pixel for pixel.
/// </summary>
internal static class RendererOutlineScene
{
    public const string NAME = "RendererOutlines";
    public const string TEXT = "Quorrin 0123 ÉÜ €5";

    public static readonly Color Backdrop = new(12, 10, 36);
    public static readonly Color Fill = Color.Hex(0xFFD166);
    public static readonly Color Outline = Color.Hex(0x6C1B40);

    /// <summary>The label's rect: centre (canvas units from the canvas's centre, y up) and size.</summary>
    public static readonly Vector2 LabelCentre = new(0, 300);
    public static readonly Vector2 Size = new(900, 160);

    /// <summary>Whole pixels at any window size that halves the canvas, so both lie on the same part of a pixel.</summary>
    public const float APART = 600;

    public static void Build(World world)
    {
        SceneKit.Camera(world, 50);
        Canvas(world, "Backdrop", -1).AddComponent(new UIImage { Color = Backdrop });
        var ui = Canvas(world, "Texts", 0);
        Style(Text(ui, "Label", LabelCentre, Size, TEXT, 72, TextAlign.Left));
        var field = Rect(ui, "Field", LabelCentre - new Vector2(0, APART), Size);
        field.AddComponent(new UIInputField { Text = TEXT });
        Style(Text(field, "Text", Vector2.Zero, Size, "", 72, TextAlign.Left));
    }

    private static void Style(UIText text)
    {
        text.Color = Fill;
        text.Outline = Outline;
    }
}
