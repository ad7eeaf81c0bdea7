using Quorrin.Game.Platform;
using Quorrin.Game.Run;

namespace Quorrin.Game.Progression;

/// <summary>
/// When a quest is complete: its flag goes into the saved store the moment its count reaches the target,
/// and the menu's cards read the flags. Every quest's rule is here; the run only reports what happened.
/// </summary>
public static class QuestRules
{
    /// <summary>A level won: the reach-level quests (1, 3 and 7) whose target it is.</summary>
    public static void LevelWon(IPrefs prefs, int level)
    {
        if (level == Quests.questTarget_1)
            Complete(prefs, 1);
        if (level == Quests.questTarget_3)
            Complete(prefs, 3);
        if (level == Quests.questTarget_7)
            Complete(prefs, 7);
    }

    /// <summary>An astronaut saved, with the count saved so far: the rescue quests (2, 5 and 8).</summary>
    public static void AstronautSaved(IPrefs prefs, int saved)
    {
        if (saved == Quests.questTarget_2)
            Complete(prefs, 2);
        if (saved == Quests.questTarget_5)
            Complete(prefs, 5);
        if (saved == Quests.questTarget_8)
            Complete(prefs, 8);
    }

    /// <summary>A video watched for the advert quest (4), with the count so far; true when it completed the quest.</summary>
    public static bool AdvertWatched(IPrefs prefs, int watched)
    {
        if (watched != Quests.questTarget_4)
            return false;
        Complete(prefs, 4);
        return true;
    }

    private static void Complete(IPrefs prefs, int quest) => prefs.SetInt(SavedKeys.CompleteQuest(quest), 1);
}
