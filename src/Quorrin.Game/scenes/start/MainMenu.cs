using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.UI;
using Quorrin.Game.Progression;

namespace Quorrin.Game.Scenes.Start;

/// <summary>
/// The menu's front: the title, the big Play button, the row with the shop and the leaderboard slot, and
/// the settings button whose panel pops out beneath it with the music switches and the info button.
/// </summary>
internal static class MainMenu
{
    /// <summary>Name of the leaderboard button; the leaderboard binds its click to it.</summary>
    public const string LEADERBOARD_BUTTON = "leaderboardButton";

    public sealed record Parts(GameObject Root, RectTransform Rect, UIButton Play, UIButton Shop, UIButton LeaderboardButton, UIButton Settings);

    public sealed record SettingsParts(GameObject Root, RectTransform Rect, UIButton SoundOff, UIButton SoundOn, UIButton Info,
        UISlider MusicVolume, UISlider EffectsVolume, UIButton ReducedMotion, UIButton FrameRate);

    public static Parts Build(GameObject canvas, MenuManager menu)
    {
        var root = Ui.Fill(canvas, "Menu");
        root.AddComponent(new CanvasGroup());
        // Centred over the tagline and Play, clear of the settings button; the settings panel opens over it as a card.
        Ui.Image(root, "Logo", Look.LOGO_SPRITE, Ui.Top, new Vector2(0, -460), new Vector2(740, 400)).PreserveAspect = true;
        Ui.Text(root, "Tagline", "RESCUE THE ASTRONAUTS", 44, Ui.Top, new Vector2(0, -740), new Vector2(900, 70), Look.TextDim);

        var play = Ui.Button(root, "Play", Look.BUTTON_GREEN_SPRITE, Ui.Centre, new Vector2(0, -120), new Vector2(640, 230), menu.StartGame, "PLAY", 100);
        play.GameObject.Transform.Find("Label")!.GameObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, 22);
        Ui.Text(play.GameObject, "Level", "", 40, Ui.Centre, new Vector2(0, -62), new Vector2(500, 56), Look.Text).GameObject.AddComponent(new PlayLevelLabel());

        var shop = Ui.IconButton(root, "Shop", Look.Icon("shop"), Ui.Bottom, new Vector2(-170, 330), 200, menu.OpenShop, Look.Warm);
        Ui.Text(root, "ShopLabel", "SHOP", 40, Ui.Bottom, new Vector2(-170, 190), new Vector2(260, 60));
        // An empty slot: the leaderboard adds its click handler to this button when it starts.
        var leaderboard = Ui.IconButton(root, LEADERBOARD_BUTTON, Look.Icon("leaderboard"), Ui.Bottom, new Vector2(170, 330), 200, color: Look.Accent);
        Ui.Text(root, "LeaderboardLabel", "LEADERS", 40, Ui.Bottom, new Vector2(170, 190), new Vector2(260, 60));

        var settings = Ui.IconButton(root, "Settings", Look.Icon("settings"), Ui.TopRight, new Vector2(-110, -120), 140, menu.OpenSettings, Look.Accent);
        return new Parts(root, root.GetComponent<RectTransform>()!, play, shop, leaderboard, settings);
    }

    /// <summary>Built after the front so it is drawn over it; hidden by a zero scale until the settings button brings it out.</summary>
    public static SettingsParts BuildSettings(GameObject canvas, MenuManager menu)
    {
        // A card under the settings button: the music switch and the info button on top, the player's choices below.
        var panel = Ui.Image(canvas, "SettingsPanel", Look.PANEL_SPRITE, Ui.TopRight, new Vector2(-300, -600), new Vector2(560, 780), Look.Panel);
        panel.SliceBorder = Look.PANEL_SLICE;
        var root = panel.GameObject;
        var soundOff = Ui.IconButton(root, "soundOff", Look.Icon("music_on"), Ui.Centre, new Vector2(-130, 250), 140, menu.MusicOff, Look.Play);
        var soundOn = Ui.IconButton(root, "soundOn", Look.Icon("music_off"), Ui.Centre, new Vector2(-130, 250), 140, menu.MusicOn, Look.Danger);
        soundOn.GameObject.SetActive(false);
        Ui.Text(root, "MusicLabel", "MUSIC", 34, Ui.Centre, new Vector2(-130, 150), new Vector2(220, 50), Look.TextDim);
        var info = Ui.IconButton(root, "Info", Look.Icon("info"), Ui.Centre, new Vector2(130, 250), 140, menu.OpenInfo, Look.Accent);
        Ui.Text(root, "InfoLabel", "INFO", 34, Ui.Centre, new Vector2(130, 150), new Vector2(220, 50), Look.TextDim);
        var world = canvas.World;
        var musicVolume = VolumeSlider.Build(root, "MusicVolume", "MUSIC VOLUME", new Vector2(0, 40), static p => p.MusicVolume, static (p, v) => p.MusicVolume = v);
        var effectsVolume = VolumeSlider.Build(root, "EffectsVolume", "EFFECTS VOLUME", new Vector2(0, -70), static p => p.EffectsVolume, static (p, v) => p.EffectsVolume = v);
        var motion = SettingSwitch.Build(root, "ReducedMotion", "REDUCED MOTION", new Vector2(0, -190),
            () => PlayerSettings.Of(world).ReducedMotion, on => PlayerSettings.Of(world).ReducedMotion = on);
        var frameRate = SettingSwitch.Build(root, "FrameRate", "FPS IN RUNS (F3)", new Vector2(0, -305),
            () => PlayerSettings.Of(world).ShowFrameRate, on => PlayerSettings.Of(world).ShowFrameRate = on);
        menu.soundOff = soundOff.GameObject;
        menu.soundOn = soundOn.GameObject;
        return new SettingsParts(root, root.GetComponent<RectTransform>()!, soundOff, soundOn, info, musicVolume, effectsVolume, motion, frameRate);
    }
}
