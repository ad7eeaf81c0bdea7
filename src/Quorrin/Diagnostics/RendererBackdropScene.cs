using Quorrin.Engine;
using Quorrin.Engine.UI;
using static Quorrin.Desktop.Diagnostics.SceneKit;

namespace Quorrin.Desktop.Diagnostics;

/// <summary>
/// "RendererBackdrop": one of the game's background pictures over the whole canvas and nothing else,
/// so a test can compare the window with the picture's own pixels.
/// </summary>
internal static class RendererBackdropScene
{
    public const string NAME = "RendererBackdrop";
    public const string PICTURE = "Sprites/Bg/bg_1";

    public static void Build(World world)
    {
        SceneKit.Camera(world, 50);
        var back = Canvas(world, "Backdrop", -1);
        back.AddComponent(new UIImage { Sprite = Sprite(world, PICTURE), Color = Color.White });
    }
}
