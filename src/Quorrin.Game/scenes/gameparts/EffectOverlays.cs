using Quorrin.Engine;
using Quorrin.Game.Run;

namespace Quorrin.Game.Scenes.GameParts;

/// <summary>Full-screen tints: the flash at a death or a win, and the fade-in; none of them takes the pointer.</summary>
internal static class EffectOverlays
{
    public static void Flashes(GameObject canvas, GameManager gm)
    {
        gm.GameOverEffectPanel = Overlay(canvas, "GameOverEffect", Look.Flash);
        gm.LevelCopmleteEffectPanel = Overlay(canvas, "LevelCompleteEffect", Look.WinFlash);
    }

    /// <summary>The run opens black, as the menu's fade left the screen, and fades in over half a second.</summary>
    public static void FadeIn(GameObject canvas, GameManager gm)
    {
        gm.StartFadeInObj = Overlay(canvas, "StartFadeIn", Color.Black);
        gm.StartFadeInObj.SetActive(true);
        gm.StartFadeInObj.AddComponent(new ScreenFade()).FadeTo(0, GameManager.FADE_IN_SECONDS);
    }

    private static GameObject Overlay(GameObject canvas, string name, Color color)
    {
        var image = Ui.Cover(canvas, name, null, color);
        image.RaycastTarget = false;
        image.GameObject.SetActive(false);
        return image.GameObject;
    }
}
