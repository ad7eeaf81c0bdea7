namespace Quorrin.Game.Run;

/// <summary>
/// The run state shared by every scene for the life of the application: the level being played,
/// the run's score and what a continue carries over. Only restarts, the menu and the countdown reset parts of it.
/// A game runs on one thread, so the state is that thread's: a run the server flies again on a thread of its own
/// (beside the game's, when the server is embedded in it) has a state of its own.
/// </summary>
public static class Params
{
    [ThreadStatic]
    private static State? _state;

    private static State Current => _state ??= new State();

    // The run state's fixed names, kept as the rest of the game spells them.
#pragma warning disable IDE1006
    public static int currentLevel { get => Current.currentLevel; set => Current.currentLevel = value; }
    public static int currentScore { get => Current.currentScore; set => Current.currentScore = value; }
    public static int currentWinTarget { get => Current.currentWinTarget; set => Current.currentWinTarget = value; }
    public static float currentFillProgressBar { get => Current.currentFillProgressBar; set => Current.currentFillProgressBar = value; }
    public static bool isKeepGoing { get => Current.isKeepGoing; set => Current.isKeepGoing = value; }
    public static int savesSpacements { get => Current.savesSpacements; set => Current.savesSpacements = value; }
    public static int adsPoint { get => Current.adsPoint; set => Current.adsPoint = value; }
    public static bool levelCopmlete { get => Current.levelCopmlete; set => Current.levelCopmlete = value; }
    public static bool isTimeOver { get => Current.isTimeOver; set => Current.isTimeOver = value; }
#pragma warning restore IDE1006

    /// <summary>Back to the values of a fresh application start (tests and a second in-process game).</summary>
    public static void ResetToStart() => _state = new State();

    private sealed class State
    {
        public int currentLevel = 1;
        public int currentScore;
        public int currentWinTarget;
        public float currentFillProgressBar;
        public bool isKeepGoing = true;
        public int savesSpacements;
        public int adsPoint;
        public bool levelCopmlete;
        public bool isTimeOver;
    }
}
