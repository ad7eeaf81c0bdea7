using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.UI;
using Quorrin.Game.Level;
using Quorrin.Game.Run;
using Quorrin.Game.Run.Effects;

namespace Quorrin.Game.Scenes.GameParts;

/// <summary>
/// What the player sees while flying: on a plate along the top, the countdown, the rescues counted
/// against the target, the progress bar with the level numbers at its ends and the best score, and
/// the settings button; under it the frame rate; the start texts (level, target, prompt), pinned to
/// the empty stretch where the run starts; and the
/// "+1" of each rescue.
/// </summary>
internal static class GameHud
{
    private const int POPUPS = 6;

    public static ScorePopups Build(GameObject canvas, GameManager gm, LevelManager levels, Run.Timer timer)
    {
        // The HUD stands on a plate along the top edge, so nothing of it is ever drawn over the corridor;
        // presses on it still steer.
        var plate = Ui.Image(canvas, "HudPlate", null, Ui.Top, new Vector2(0, -PlayScreen.HUD_HEIGHT / 2), new Vector2(canvas.GetComponent<RectTransform>()!.Size.X, PlayScreen.HUD_HEIGHT), Look.Panel);
        plate.RaycastTarget = false;
        Ui.Image(plate.GameObject, "Edge", null, Ui.Bottom, new Vector2(0, 2), new Vector2(plate.GetComponent<RectTransform>()!.Size.X, 4), Look.Accent).RaycastTarget = false;

        var timerLabel = Ui.Text(plate.GameObject, "TimerText", "", 76, Ui.Centre, new Vector2(-455, 8), new Vector2(150, 110), Look.Gold);
        timer.timer = timerLabel;
        timerLabel.GameObject.AddComponent(new CountdownPulse { Timer = timer });

        var count = Ui.Text(plate.GameObject, "RescueCount", "", 46, Ui.Centre, new Vector2(-290, 16), new Vector2(180, 64), Look.Gold);
        count.GameObject.AddComponent<RescueCount>();
        Ui.Text(plate.GameObject, "RescueLabel", "RESCUED", 24, Ui.Centre, new Vector2(-290, -36), new Vector2(180, 34), Look.TextDim);

        var fps = Ui.Text(canvas, "FpsText", "", 26, Ui.TopLeft, new Vector2(100, -PlayScreen.HUD_HEIGHT - 24), new Vector2(180, 36), Look.TextDim, TextAlign.Left);
        canvas.World.CreateObject("FPSCounter").AddComponent(new FPSCounter { text = fps, frequency = 0.5f });

        Ui.IconButton(plate.GameObject, "SettingsButton", Look.Icon("settings"), Ui.Centre, new Vector2(468, 0), 104, gm.OpenSettings);

        ScoreBar(plate.GameObject, gm, levels);
        StartTexts(canvas, gm, levels);
        return Popups(canvas);
    }

    private static ScorePopups Popups(GameObject canvas)
    {
        var layer = Ui.Fill(canvas, "ScorePopups");
        var labels = new UIText[POPUPS];
        for (var i = 0; i < POPUPS; i++)
            labels[i] = Ui.Text(layer, "Plus", ScorePopups.TEXT, 72, Ui.Centre, Vector2.Zero, new Vector2(200, 100), Look.Gold);
        return layer.AddComponent(new ScorePopups { labels = labels });
    }

    /// <summary>The dot that shows where the keys or a stick steer the rocket to; it never takes the pointer.</summary>
    public static RectTransform SteerMarker(GameObject canvas)
    {
        var marker = Ui.Image(canvas, "SteerMarker", Look.CIRCLE_SPRITE, Ui.Centre, Vector2.Zero, new Vector2(56, 56), Look.Gold.WithAlpha(0.7f));
        marker.RaycastTarget = false;
        marker.GameObject.SetActive(false);
        return marker.GetComponent<RectTransform>()!;
    }

    private static void ScoreBar(GameObject plate, GameManager gm, LevelManager levels)
    {
        var bar = Ui.Rect(plate, "CurrentScore", Ui.Centre, new Vector2(95, 0), new Vector2(600, 150));
        gm.currentScoreObj = bar;
        Ui.Image(bar, "BarBack", Look.PROGRESS_TRACK_SPRITE, Ui.Centre, new Vector2(0, 16), new Vector2(400, 44), Look.Field).SliceBorder = 22;
        // The run's own fill is kept on an image that is not drawn; the one drawn eases after it.
        var fill = Ui.Image(bar, "BarFill", Look.PROGRESS_FILL_SPRITE, Ui.Centre, new Vector2(0, 16), new Vector2(400, 44), Look.Play);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        fill.Enabled = false;
        gm.progressBar = fill;
        var shown = Ui.Image(bar, "BarFillShown", Look.PROGRESS_FILL_SPRITE, Ui.Centre, new Vector2(0, 16), new Vector2(400, 44), Look.Play);
        shown.FillMethod = FillMethod.Horizontal;
        shown.FillAmount = 0;
        plate.AddComponent(new EasedFill { Source = fill, Shown = shown });

        var left = Ui.Image(bar, "LevelA", Look.CIRCLE_SPRITE, Ui.Centre, new Vector2(-250, 16), new Vector2(76, 76), Look.Accent);
        levels.level_a = Ui.Text(left.GameObject, "Text", "1", 36, Ui.Centre, Vector2.Zero, new Vector2(76, 76));
        var right = Ui.Image(bar, "LevelB", Look.CIRCLE_SPRITE, Ui.Centre, new Vector2(250, 16), new Vector2(76, 76), Look.Field);
        levels.level_b = Ui.Text(right.GameObject, "Text", "2", 36, Ui.Centre, Vector2.Zero, new Vector2(76, 76));

        // The label ends and the digits begin 10 units either side of the bar's middle, so they never meet.
        Ui.Text(bar, "BestLabel", "BEST", 26, Ui.Centre, new Vector2(-90, -40), new Vector2(160, 36), Look.TextDim, TextAlign.Right);
        gm.BestScoreText = Ui.Text(bar, "BestScore", "0", 30, Ui.Centre, new Vector2(90, -40), new Vector2(160, 36), Look.Gold, TextAlign.Left);
        bar.SetActive(false);
    }

    /// <summary>The world height of the middle of the start texts' stretch: below the first group's lowest part, above the rocket.</summary>
    public const float START_TEXTS_Y = -6f;

    private static void StartTexts(GameObject canvas, GameManager gm, LevelManager levels)
    {
        var level = Ui.Rect(canvas, "Level", Ui.Centre, Vector2.Zero, new Vector2(800, 190));
        level.AddComponent(new WorldPin { at = new Vector3(0, START_TEXTS_Y, 0) });
        Ui.Text(level, "Label", "LEVEL", 48, Ui.Centre, new Vector2(0, 60), new Vector2(800, 64), Look.TextDim);
        gm.levelText = Ui.Text(level, "Number", "1", 112, Ui.Centre, new Vector2(0, -30), new Vector2(800, 124));
        gm.levelObj = level;

        var target = Ui.Rect(canvas, "Target", Ui.Centre, Vector2.Zero, new Vector2(900, 90));
        target.AddComponent(new WorldPin { at = new Vector3(0, START_TEXTS_Y - 8.5f, 0) });
        Ui.Text(target, "Rescue", "RESCUE", 46, Ui.Centre, new Vector2(-240, 0), new Vector2(300, 80), Look.Text, TextAlign.Right);
        levels.targetCount = Ui.Text(target, "Count", "10", 64, Ui.Centre, new Vector2(-40, 0), new Vector2(120, 90), Look.Gold);
        Ui.Text(target, "Astronauts", "ASTRONAUTS", 46, Ui.Centre, new Vector2(200, 0), new Vector2(360, 80), Look.Text, TextAlign.Left);
        gm.targetTextObj = target;

        // Under the rocket: the first press is made looking there.
        var prompt = Ui.Text(canvas, "TouchToMove", "", 44, Ui.Centre, Vector2.Zero, new Vector2(1040, 70), Look.Text);
        prompt.GameObject.AddComponent(new WorldPin { at = new Vector3(0, GameWorldLayout.ROCKET_START_Y - 6.5f, 0) });
        DeviceText.On(prompt, "HOLD THE MOUSE BUTTON TO FLY", "HOLD AN ARROW KEY OR WASD TO FLY", "PUSH THE LEFT STICK TO FLY");
        gm.touchToMoveTextObj = prompt.GameObject;
    }
}
