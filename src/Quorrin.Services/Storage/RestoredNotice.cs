/*
 * Builds the damaged-save message from a Restored result: ForProgress supplies the opening and the
 * key-to-word mapping, Text chooses the sentences, and Words joins the mapped names. A key the
 * mapping does not know reads as "settings", so raw progress keys stay out of the message.
 */
using Quorrin.Game.Run;

namespace Quorrin.Services.Storage;

/// <summary>What the player is told, once, about a damaged save: in their words, what came back and what did not.</summary>
internal static class RestoredNotice
{
    public static string ForProgress<T>(Restored<T> restored) => Text("Your saved progress was damaged.", restored, WordFor);

    public static string Text<T>(string opening, Restored<T> restored, Func<string, string> word)
    {
        var parts = new List<string> { opening };
        if (restored.FromPrevious.Count > 0)
            parts.Add($"Restored from the backup copy: {Words(restored.FromPrevious, word)}.");
        // Named losses take precedence: when UnnamedLost is also set, only the names are reported.
        if (restored.Lost.Count > 0)
            parts.Add($"Lost: {Words(restored.Lost, word)}.");
        else if (restored.UnnamedLost)
            parts.Add("Some of it could not be read and starts over.");
        // A count of 1 means only the opening was added: nothing came from the backup and no loss
        // was recorded.
        if (parts.Count == 1)
            parts.Add("Everything in it was recovered.");
        return string.Join(" ", parts);
    }

    /// <summary>
    /// Distinct must follow the mapping, since several keys share a word: "Email" and "id" give
    /// "your account" once.
    /// </summary>
    private static string Words(IEnumerable<string> names, Func<string, string> word) => string.Join(", ", names.Select(word).Distinct());

    // The saved keys as the player knows them.
    private static string WordFor(string key) => key switch
    {
        SavedKeys.LEVEL => "your level",
        SavedKeys.BEST_SCORE => "best score",
        SavedKeys.SAVED_SPACEMANS => "astronauts rescued",
        SavedKeys.SELECTED_SKIN => "chosen rocket",
        SavedKeys.SKIN_3_AD_WATCH => "videos watched for a skin",
        SavedKeys.TUTORIAL_COMPLETE => "tutorial seen",
        SavedKeys.MUSIC_OFF => "music setting",
        _ when key.StartsWith("CompleteQuest_", StringComparison.Ordinal) => "quests done",
        SavedKeys.REGISTERED or "LOGIN_TYPE" or "Email" or "password" or "PlayerName" or "id" => "your account",
        _ => "settings",
    };
}
