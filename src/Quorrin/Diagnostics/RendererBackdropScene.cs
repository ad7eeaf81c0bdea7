using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.UI;
using static Quorrin.Desktop.Diagnostics.SceneKit;

namespace Quorrin.Desktop.Diagnostics;

/// <summary>
/// "RendererBackdrop": one of the game's background pictures over the whole canvas and nothing else, so
/// a test can compare the window with the picture's own pixels. "RendererBackdropSlid": the same picture
/// larger than the canvas and moved by part of a pixel, as the play screen's backdrop slides.
/// "RendererBackdropDimmed": the picture under a dim over the whole canvas, as on the game over screen.
/// </summary>
internal static class RendererBackdropScene
{
    public const string NAME = "RendererBackdrop";
    public const string SLID_NAME = "RendererBackdropSlid";
    public const string DIMMED_NAME = "RendererBackdropDimmed";
    public const string PICTURE = "Sprites/Bg/bg_1";

    /// <summary>The slid picture's size, times the canvas's, and its centre (canvas units from the canvas's centre, y up).</summary>
    public const float SLID_SCALE = 1.2f;
    public static readonly Vector2 SlidCentre = new(0, 10.3f);

    public static readonly Color Dim = Color.Hex(0x070512, 170);

    public static void Build(World world)
    {
        SceneKit.Camera(world, 50);
        var back = Canvas(world, "Backdrop", -1);
        back.AddComponent(new UIImage { Sprite = Sprite(world, PICTURE), Color = Color.White });
    }

    public static void BuildDimmed(World world)
    {
        Build(world);
        Canvas(world, "Dim", 0).AddComponent(new UIImage { Color = Dim });
    }

    public static void BuildSlid(World world)
    {
        SceneKit.Camera(world, 50);
        var back = Canvas(world, "Backdrop", -1);
        Image(back, "Picture", SlidCentre, world.ScreenSize * SLID_SCALE, PICTURE, Color.White);
    }
}
