using Quorrin.Engine;
using Quorrin.Engine.UI;
using Quorrin.Game.Ads;
using Quorrin.Game.Progression;
using Quorrin.Game.Progression.RateUs;
using Quorrin.Game.Scenes.Start;

namespace Quorrin.Game.Scenes;

/// <summary>
/// The menu scene "Start": the managers that live on after it (sound first, so its music starts before
/// the menu applies the saved music setting), the menu controller, and the canvas with the front, the
/// settings panel, the shop and the info screen.
/// </summary>
internal static class StartScene
{
    /// <summary>What a test or a tool needs to reach in a built menu scene.</summary>
    public sealed record Parts(MenuManager Menu, Animator CanvasAnim, Animator SettingsAnim, MainMenu.Parts Front,
        MainMenu.SettingsParts Settings, ShopScreen.Parts Shop, InfoScreen.Parts Info);

    /// <summary>Over everything, the fade into the run included.</summary>
    public const int FADE_ORDER = 100;

    public static void Build(World world) => BuildParts(world);

    public static Parts BuildParts(World world)
    {
        StartSounds.AddManager(world);
        world.CreateObject("IronSourceManager").AddComponent(new IronSourceManager());
        Ui.Canvas(world, "RateUs", RateUsPrompt.SORT_ORDER).AddComponent(new RateUsPrompt());

        var menu = world.CreateObject("MenuManager").AddComponent(new MenuManager());
        var config = world.Services.Get<GameConfig>();

        var canvas = Ui.Canvas(world, "Canvas", 0);
        Ui.Cover(canvas, "Background", Look.DEFAULT_BACKGROUND, Color.White);
        var front = MainMenu.Build(canvas, menu);
        var settings = MainMenu.BuildSettings(canvas, menu);
        var shop = ShopScreen.Build(canvas, menu.CloseShop);
        var info = InfoScreen.Build(canvas, menu, config);
        if (config.AccountComponent == AccountComponent.Orvelle)
            OrvelleForms.Build(front.Root, front.LeaderboardButton);
        else
            AccountUi.Build(front.Root, front.LeaderboardButton);

        var canvasAnim = canvas.AddComponent(new Animator());
        MenuAnimations.Canvas(canvasAnim, front.Rect, shop.Rect, info.Rect);
        var settingsAnim = settings.Root.AddComponent(new Animator());
        MenuAnimations.Settings(settingsAnim, settings.Rect);
        info.Root.SetActive(false);

        var quit = QuitDialog.Build(world, menu);
        var fade = Ui.Cover(Ui.Canvas(world, "FadeCanvas", FADE_ORDER), "FadeOut", null, Color.Black.WithAlpha(0));
        fade.RaycastTarget = false;
        fade.GameObject.SetActive(false);
        menu.fadeOut = fade.GameObject.AddComponent(new ScreenFade());
        // The info screen covers the settings column: back closes the screen, and the column with it.
        BackTarget.Add(menu.GameObject, 40, () => menu.isSettingsShow && canvasAnim.CurrentState != "info", menu.OpenSettings);
        BackTarget.Add(menu.GameObject, 30, () => canvasAnim.CurrentState == "shop", menu.CloseShop);
        BackTarget.Add(menu.GameObject, 30, () => canvasAnim.CurrentState == "info", menu.CloseInfo);
        menu.GameObject.AddComponent(new BackKeyRouter { WhenNothingOpen = () => quit.SetActive(true) });
        menu.GameObject.AddComponent(new FrameRateKey());

        // The keyboard and the pad start on Play; the ring shows with the first navigation key.
        world.UI.Select(front.Play);
        menu.canvasAnim = canvasAnim;
        menu.settingsAnim = settingsAnim;
        menu.shopObj = shop.Root;
        menu.infoObj = info.Root;
        return new Parts(menu, canvasAnim, settingsAnim, front, settings, shop, info);
    }
}
