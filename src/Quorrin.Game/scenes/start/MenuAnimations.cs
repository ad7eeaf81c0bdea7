using System.Numerics;
using Quorrin.Engine.UI;

namespace Quorrin.Game.Scenes.Start;

/// <summary>
/// The screen moves behind the menu's triggers. The shop and the info screen wait off screen to the right
/// and left and slide in over the front, which stays where it is, so closing either leaves the menu in place.
/// </summary>
internal static class MenuAnimations
{
    public static readonly Vector2 ShopAway = new(1080, 0);
    public static readonly Vector2 InfoAway = new(-1080, 0);

    public static void Canvas(Animator canvasAnim, RectTransform menu, RectTransform shop, RectTransform info)
    {
        canvasAnim.AddState("idle").Move(menu, Vector2.Zero, 1f, 1f).Move(shop, ShopAway).Move(info, InfoAway);
        canvasAnim.AddState("shop").Move(shop, Vector2.Zero);
        canvasAnim.AddState("info").Move(info, Vector2.Zero);
        // The front swells and fades while the play scene is loading; a faded group takes no clicks.
        canvasAnim.AddState("start", 0.6f).Move(menu, Vector2.Zero, 1.15f, 0f);
        canvasAnim.Snap("idle");
    }

    public static void Settings(Animator settingsAnim, RectTransform panel)
    {
        settingsAnim.AddState("settings_show", 0.25f).Move(panel, scale: 1f);
        settingsAnim.AddState("idle", 0.2f).Move(panel, scale: 0f);
        settingsAnim.Snap("idle");
    }
}
