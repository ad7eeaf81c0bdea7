using Quorrin.Engine;
using Quorrin.Engine.UI;
using Quorrin.Game.Ads;
using Quorrin.Game.Level;
using Quorrin.Game.Online;
using Quorrin.Game.Run;
using Quorrin.Game.Scenes.GameParts;

namespace Quorrin.Game.Scenes;

/// <summary>
/// The play scene "Game": the world (camera, rocket, walls, spawner), the run controller with its
/// countdown, level and leaderboard helpers, and the UI in four canvases: the background behind the
/// world, the HUD, the panels, and the fade on top.
/// </summary>
internal static class GameScene
{
    public const string LEVEL_TABLE = "Data/levels";

    public static void Build(World world)
    {
        var resources = world.Services.Get<IResources>();

        // First, so the field's generator is there before anything draws from it.
        world.CreateObject("RunRecorder").AddComponent<Run.Recording.RunRecorder>();
        var rocket = GameWorldLayout.Rocket(world);
        var camera = GameWorldLayout.Camera(world, rocket);
        GameWorldLayout.Spawner(world, rocket);
        GameWorldLayout.Walls(world);
        GameWorldLayout.Dust(world);

        var gm = world.CreateObject("GameManager").AddComponent<GameManager>();
        gm.skin = rocket.GetComponent<SpriteRenderer>();
        var halfWidth = GameWorldLayout.ORTHOGRAPHIC_SIZE * world.ScreenSize.X / world.ScreenSize.Y;
        gm.confetiFx = GameFx.Confetti(resources, halfWidth);
        CopiesAhead.Prepare(world, gm.confetiFx);
        var confettiPoint = world.CreateObject("FxConfettiPoint", camera.Transform);
        confettiPoint.Transform.LocalPosition = new System.Numerics.Vector3(0, -GameWorldLayout.ORTHOGRAPHIC_SIZE, -FollowPlayer.DEPTH_OFFSET);
        // Its one child, the confetti of a win, then joins it without growing its list in that frame.
        confettiPoint.Transform.MakeRoomForChildren(1);
        gm.fxConfitiPoint = confettiPoint.Transform;
        gm.Timer = world.CreateObject("Timer").AddComponent<Run.Timer>();
        gm.PostToLeaderboard = world.CreateObject("PostToLeaderboard").AddComponent<PostToLeaderboard>();
        var levels = world.CreateObject("LevelManager").AddComponent<LevelManager>();
        world.CreateObject("CsvManager").AddComponent(new CsvManager { CSV_LEVELS = resources.LoadText(LEVEL_TABLE) });
        // The menu normally made it already; this one then removes itself. A run started straight in
        // this scene still gets its continue offers.
        world.CreateObject("IronSourceManager").AddComponent<IronSourceManager>();

        var background = Ui.Canvas(world, "BackgroundCanvas", BACKGROUND_ORDER);
        // Larger than the screen, so that it can slide a little with the climb.
        gm.spaceBg = Ui.Image(background, "SpaceBg", Look.DEFAULT_BACKGROUND, Ui.Centre, System.Numerics.Vector2.Zero,
            world.ScreenSize * Run.Effects.Parallax.BACKDROP_SCALE);
        gm.spaceBg.RaycastTarget = false;
        GameWorldLayout.DepthLayers(world, camera, gm.spaceBg.GetComponent<RectTransform>()!);

        var hud = Ui.Canvas(world, "Canvas", 0);
        var popups = GameHud.Build(hud, gm, levels, gm.Timer);
        rocket.GetComponent<Player>()!.steerMarker = GameHud.SteerMarker(hud);
        TutorialOverlay.Build(hud, gm);

        var panels = Ui.Canvas(world, "PanelsCanvas", 10);
        EffectOverlays.Flashes(panels, gm);
        GameOverPanel.Build(panels, gm);
        LevelCompletePanel.Build(panels, gm);
        RateUsPopup.Build(panels, gm);
        var pause = PausePanel.Build(world, gm, rocket.GetComponent<Player>()!, hud.AddComponent(new CanvasGroup()));
        // Over the pause panel, whose Settings choice slides it in.
        SettingsPanel.Build(Ui.Canvas(world, "SettingsCanvas", PausePanel.SORT_ORDER + 10), gm);
        world.CreateObject("RunEffects").AddComponent(new Run.Effects.RunEffects
        {
            popups = popups,
            shake = camera.GetComponent<Run.Effects.CameraShake>(),
            crashTint = gm.GameOverEffectPanel!.GetComponent<UIImage>(),
            winTint = gm.LevelCopmleteEffectPanel!.GetComponent<UIImage>(),
            rocket = rocket.GetComponent<Player>(),
            shards = GameFx.Shards(world, resources),
        });

        BackTarget.Add(gm.GameObject, 40, () => gm.isSettingsShow, gm.OpenSettings);
        BackTarget.Add(gm.GameObject, 30, () => gm.rateUsPopup is { ActiveSelf: true }, gm.CloseRateUs);
        // Back in a run in progress pauses it; after a death or a win it leaves for the menu.
        gm.GameObject.AddComponent(new BackKeyRouter { WhenNothingOpen = () => { if (pause.RunInProgress) pause.Open(); else gm.BackToMenu(); } });

        var fade = Ui.Canvas(world, "FadeCanvas", 100);
        EffectOverlays.FadeIn(fade, gm);
    }

    /// <summary>Canvases with a negative order are drawn behind the world.</summary>
    public const int BACKGROUND_ORDER = -100;
}
