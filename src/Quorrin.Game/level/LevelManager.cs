/*
 * Shares the level and its win target through static Params fields: Awake loads the level, then
 * Start derives the target from it and fills whichever labels are set.
 */
using Quorrin.Engine;
using Quorrin.Engine.UI;
using Quorrin.Game.Platform;
using Quorrin.Game.Run;

namespace Quorrin.Game.Level;

/// <summary>Takes the saved level before anything starts and sets the level's win target and labels.</summary>
public sealed class LevelManager : Component
{
    public UIText? level_a;
    public UIText? level_b;
    public UIText? targetCount;

    /// <summary>
    /// Must happen in Awake, since ObstacleManager picks its pool by this level in its own Start.
    /// </summary>
    public override void Awake() => Params.currentLevel = World.Services.Get<IPrefs>().GetInt(SavedKeys.LEVEL, 1);

    public override void Start()
    {
        SetCurrentWinTarget();
        SetText(targetCount, DecimalText.Of(Params.currentWinTarget));
        Log.Info("Curent Level: " + Params.currentLevel);
        Log.Info("Curent Win Target: " + Params.currentWinTarget);
        SetText(level_a, DecimalText.Of(Params.currentLevel));
        SetText(level_b, DecimalText.Of(Params.currentLevel + 1));
    }

    /// <summary>
    /// Arms are tried top down, so each needs only its upper bound: 10 fails the first and gives
    /// 12, 51 falls through to 30, and zero or less gives 10.
    /// </summary>
    public static int WinTargetFor(int level) => level switch
    {
        <= 5 => 10,
        <= 10 => 12,
        <= 15 => 15,
        <= 20 => 18,
        <= 30 => 20,
        <= 50 => 25,
        _ => 30,
    };

    public void SetCurrentWinTarget() => Params.currentWinTarget = WinTargetFor(Params.currentLevel);

    private static void SetText(UIText? label, string text)
    {
        if (label is not null)
            label.Text = text;
    }
}
