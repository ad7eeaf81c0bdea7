namespace Quorrin.Desktop.Platform;

/// <summary>What a second copy of the game shows before it quits: the game is already running, and where it saves.</summary>
internal static class AlreadyRunningNotice
{
    public static void Show(string dataDir, int? frames, string? screenshot) =>
        MessageWindow.Show("Quorrin is already running.",
            ["Switch to the game's open window to play.", "Saved in " + dataDir], shownSeconds: 8, frames, screenshot);
}
