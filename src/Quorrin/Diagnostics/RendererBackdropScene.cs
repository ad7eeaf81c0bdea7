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
/// "RendererBackdropFading": the picture alone for <see cref="CLEAR_FRAMES"/> frames, then under a dim that
/// darkens by <see cref="FADE_STEP"/> of alpha every frame, as a flash fades.
/// </summary>
internal static class RendererBackdropScene
{
    public const string NAME = "RendererBackdrop";
    public const string SLID_NAME = "RendererBackdropSlid";
    public const string DIMMED_NAME = "RendererBackdropDimmed";
    public const string FADING_NAME = "RendererBackdropFading";
    public const int CLEAR_FRAMES = 4;
    public const int FADE_STEP = 9;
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

    public static void BuildFading(World world)
    {
        Build(world);
        Canvas(world, "Dim", 0).AddComponent(new UIImage { Color = Dim with { A = 0 } }).GameObject.AddComponent<Fade>();
    }

    /// <summary>The dim's alpha after <paramref name="frames"/> frames of the fading scene.</summary>
    public static byte FadedAlpha(long frames) => (byte)Math.Max(0, (frames - CLEAR_FRAMES) * FADE_STEP);

    public static void BuildSlid(World world)
    {
        SceneKit.Camera(world, 50);
        var back = Canvas(world, "Backdrop", -1);
        Image(back, "Picture", SlidCentre, world.ScreenSize * SLID_SCALE, PICTURE, Color.White);
    }

    private sealed class Fade : Component
    {
        public override void Update()
        {
            var image = GameObject.GetComponent<UIImage>()!;
            image.Color = image.Color with { A = FadedAlpha(World.Clock.FrameCount) };
        }
    }
}
