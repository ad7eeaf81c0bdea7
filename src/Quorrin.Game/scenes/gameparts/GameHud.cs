using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.UI;
using Quorrin.Game.Level;
using Quorrin.Game.Run;
using Quorrin.Game.Run.Effects;

namespace Quorrin.Game.Scenes.GameParts;

/// <summary>
/// What the player sees while flying: countdown, frame rate, settings button, the progress bar with
/// the level numbers at its ends and the best score, the start texts (level, target, prompt) and the
/// "+1" of each rescue.
/// </summary>
internal static class GameHud
{
    private const int POPUPS = 6;

    public static ScorePopups Build(GameObject canvas, GameManager gm, LevelManager levels, Run.Timer timer)
    {
        var timerLabel = Ui.Text(canvas, "TimerText", "", 84, Ui.Top, new Vector2(0, -95), new Vector2(300, 110), Look.Gold);
        timer.timer = timerLabel;
        timerLabel.GameObject.AddComponent(new CountdownPulse { Timer = timer });

        var fps = Ui.Text(canvas, "FpsText", "", 30, Ui.TopLeft, new Vector2(110, -36), new Vector2(200, 44), Look.TextDim, TextAlign.Left);
        canvas.World.CreateObject("FPSCounter").AddComponent(new FPSCounter { text = fps, frequency = 0.5f });

        Ui.IconButton(canvas, "SettingsButton", Look.Icon("settings"), Ui.TopRight, new Vector2(-95, -95), 130, gm.OpenSettings);

        ScoreBar(canvas, gm, levels);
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

    private static void ScoreBar(GameObject canvas, GameManager gm, LevelManager levels)
    {
        var bar = Ui.Rect(canvas, "CurrentScore", Ui.Top, new Vector2(0, -230), new Vector2(900, 150));
        gm.currentScoreObj = bar;
        Ui.Image(bar, "BarBack", Look.PROGRESS_TRACK_SPRITE, Ui.Centre, new Vector2(0, 20), new Vector2(620, 56), Look.Field).SliceBorder = 28;
        // The run's own fill is kept on an image that is not drawn; the one drawn eases after it.
        var fill = Ui.Image(bar, "BarFill", Look.PROGRESS_FILL_SPRITE, Ui.Centre, new Vector2(0, 20), new Vector2(620, 56), Look.Play);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        fill.Enabled = false;
        gm.progressBar = fill;
        var shown = Ui.Image(bar, "BarFillShown", Look.PROGRESS_FILL_SPRITE, Ui.Centre, new Vector2(0, 20), new Vector2(620, 56), Look.Play);
        shown.FillMethod = FillMethod.Horizontal;
        shown.FillAmount = 0;
        canvas.AddComponent(new EasedFill { Source = fill, Shown = shown });

        var left = Ui.Image(bar, "LevelA", Look.CIRCLE_SPRITE, Ui.Centre, new Vector2(-370, 20), new Vector2(100, 100), Look.Accent);
        levels.level_a = Ui.Text(left.GameObject, "Text", "1", 48, Ui.Centre, Vector2.Zero, new Vector2(100, 100));
        var right = Ui.Image(bar, "LevelB", Look.CIRCLE_SPRITE, Ui.Centre, new Vector2(370, 20), new Vector2(100, 100), Look.Field);
        levels.level_b = Ui.Text(right.GameObject, "Text", "2", 48, Ui.Centre, Vector2.Zero, new Vector2(100, 100));

        // The label ends and the digits begin 10 units either side of the bar's middle, so they never meet.
        Ui.Text(bar, "BestLabel", "BEST", 34, Ui.Centre, new Vector2(-90, -45), new Vector2(160, 50), Look.TextDim, TextAlign.Right);
        gm.BestScoreText = Ui.Text(bar, "BestScore", "0", 40, Ui.Centre, new Vector2(90, -45), new Vector2(160, 50), Look.Gold, TextAlign.Left);
        bar.SetActive(false);
    }

    private static void StartTexts(GameObject canvas, GameManager gm, LevelManager levels)
    {
        var level = Ui.Rect(canvas, "Level", Ui.Centre, new Vector2(0, 420), new Vector2(800, 240));
        Ui.Text(level, "Label", "LEVEL", 64, Ui.Centre, new Vector2(0, 60), new Vector2(800, 80), Look.TextDim);
        gm.levelText = Ui.Text(level, "Number", "1", 150, Ui.Centre, new Vector2(0, -40), new Vector2(800, 170));
        gm.levelObj = level;

        var target = Ui.Rect(canvas, "Target", Ui.Centre, new Vector2(0, 180), new Vector2(900, 120));
        Ui.Text(target, "Rescue", "RESCUE", 52, Ui.Centre, new Vector2(-250, 0), new Vector2(300, 90), Look.Text, TextAlign.Right);
        levels.targetCount = Ui.Text(target, "Count", "10", 72, Ui.Centre, new Vector2(-40, 0), new Vector2(120, 100), Look.Gold);
        Ui.Text(target, "Astronauts", "ASTRONAUTS", 52, Ui.Centre, new Vector2(210, 0), new Vector2(380, 90), Look.Text, TextAlign.Left);
        gm.targetTextObj = target;

        var prompt = Ui.Text(canvas, "TouchToMove", "", 52, Ui.Bottom, new Vector2(0, 330), new Vector2(1040, 90), Look.Text);
        DeviceText.On(prompt, "HOLD THE MOUSE BUTTON TO FLY", "HOLD AN ARROW KEY OR WASD TO FLY", "PUSH THE LEFT STICK TO FLY");
        gm.touchToMoveTextObj = prompt.GameObject;
    }
}
