namespace Quorrin.Game.Run;

/// <summary>
/// The run state shared by every scene for the life of the application: the level being played,
/// the run's score and what a continue carries over. Only restarts, the menu and the countdown reset parts of it.
/// </summary>
public static class Params
{
    public static int currentLevel = 1;
    public static int currentScore;
    public static int currentWinTarget;
    public static float currentFillProgressBar;
    public static bool isKeepGoing = true;
    public static int savesSpacements;
    public static int adsPoint;
    public static bool levelCopmlete;
    public static bool isTimeOver;

    /// <summary>Back to the values of a fresh application start (tests and a second in-process game).</summary>
    public static void ResetToStart()
    {
        currentLevel = 1;
        currentScore = 0;
        currentWinTarget = 0;
        currentFillProgressBar = 0;
        isKeepGoing = true;
        savesSpacements = 0;
        adsPoint = 0;
        levelCopmlete = false;
        isTimeOver = false;
    }
}
