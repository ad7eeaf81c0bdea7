namespace Quorrin.Game.Run;

/// <summary>The quest targets and counters, process-wide. Quest 6 has no target: it is complete from the start.</summary>
public static class Quests
{
    public static int currentQuest_1, currentQuest_2, currentQuest_3, currentQuest_4,
        currentQuest_5, currentQuest_6, currentQuest_7, currentQuest_8;

    public static int questTarget_1 = 15;
    public static int questTarget_2 = 150;
    public static int questTarget_3 = 50;
    public static int questTarget_4 = 5;
    public static int questTarget_5 = 500;
    public static int questTarge_6;
    public static int questTarget_7 = 100;
    public static int questTarget_8 = 5000;

    public static bool rewardQuest_1, rewardQuest_2, rewardQuest_3, rewardQuest_4,
        rewardQuest_5, rewardQuest_6, rewardQuest_7, rewardQuest_8;
}
