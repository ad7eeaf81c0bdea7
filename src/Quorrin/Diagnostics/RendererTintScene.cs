using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.UI;
using static Quorrin.Desktop.Diagnostics.SceneKit;

namespace Quorrin.Desktop.Diagnostics;

/// <summary>
/// "RendererTints": tints over the whole canvas laid over an opaque backdrop, as the game over screen
/// lays a dim over the crash flash, with squares under them, between them and over them, so a test can
/// read back that each square looks as if every tint after it had been drawn over it. Under the first
/// run: a plain square and a translucent one; then the flash and the dim; then a square under one more
/// tint; then that tint; then a square over all of them.
/// </summary>
internal static class RendererTintScene
{
    public const string NAME = "RendererTints";

    public static readonly Color Backdrop = new(12, 10, 36);
    public static readonly Color Paint = new(230, 60, 70);
    public static readonly Color HalfWhite = Color.Hex(0xFFFFFF, 128);
    public static readonly Color Flash = Color.Hex(0xFF4D6D, 110);
    public static readonly Color Dim = Color.Hex(0x070512, 170);
    public static readonly Color Haze = Color.Hex(0x40C0FF, 60);

    /// <summary>Squares 200 × 200, centred here (canvas units from the centre, y up).</summary>
    public static readonly Vector2 UnderAll = new(-250, 500);
    public static readonly Vector2 TranslucentUnderAll = new(250, 500);
    public static readonly Vector2 UnderHaze = new(-250, -300);
    public static readonly Vector2 OverAll = new(250, -300);
    public static readonly Vector2 Bare = new(0, -700);

    public static void Build(World world)
    {
        SceneKit.Camera(world, 50);
        var back = Canvas(world, "Backdrop", -1);
        back.AddComponent(new UIImage { Color = Backdrop });

        var ui = Canvas(world, "Tints", 0);
        Image(ui, "UnderAll", UnderAll, new Vector2(200, 200), null, Paint);
        Image(ui, "TranslucentUnderAll", TranslucentUnderAll, new Vector2(200, 200), null, HalfWhite);
        Image(ui, "Flash", Vector2.Zero, world.ScreenSize, null, Flash);
        Image(ui, "Dim", Vector2.Zero, world.ScreenSize, null, Dim);
        Image(ui, "UnderHaze", UnderHaze, new Vector2(200, 200), null, Paint);
        Image(ui, "Haze", Vector2.Zero, world.ScreenSize, null, Haze);
        Image(ui, "OverAll", OverAll, new Vector2(200, 200), null, Paint);
    }
}
