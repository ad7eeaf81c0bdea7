namespace Quorrin.Game.Run;

/// <summary>Names of the saved keys, written once so a typo cannot split a value in two.</summary>
public static class SavedKeys
{
    public const string LEVEL = "Level";
    /// <summary>Set once the player was told that the board counts only levels won with a recorded run.</summary>
    public const string RUNS_BOARD_TOLD = "RunsBoardTold";
    public const string BEST_SCORE = "BestScore";
    public const string SAVED_SPACEMANS = "SavedSpacemans";
    public const string SELECTED_SKIN = "SelectedSkin";
    public const string TUTORIAL_COMPLETE = "tutorial_complete";
    public const string MUSIC_OFF = "music_off";
    public const string SKIN_3_AD_WATCH = "Skin_3_Ad_Watch";
    public const string REGISTERED = "Registered";

    public static string CompleteQuest(int n) => n switch
    {
        1 => "CompleteQuest_1",
        2 => "CompleteQuest_2",
        3 => "CompleteQuest_3",
        4 => "CompleteQuest_4",
        5 => "CompleteQuest_5",
        7 => "CompleteQuest_7",
        8 => "CompleteQuest_8",
        _ => throw new ArgumentOutOfRangeException(nameof(n), n, "Quest without a completion key."),
    };
}
