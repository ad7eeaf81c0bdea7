using System.Globalization;
using Quorrin.Game.Platform;

namespace Quorrin.Game.Progression.RateUs;

/// <summary>
/// When the rating dialog may appear: at most once every three days, and never again once the player
/// has rated or said never. The dialog only ever comes up because the player pressed a rate button, so
/// it is not held back on the first launches. Kept in the key-value store under its own keys.
/// </summary>
public sealed class RateUsRules
{
    public const string LAST_SHOWN = "rateus_last_shown";
    public const string DONE = "rateus_done";
    public static readonly TimeSpan Pause = TimeSpan.FromDays(3);

    private readonly IPrefs _prefs;

    public RateUsRules(IPrefs prefs) => _prefs = prefs;

    public bool MayShow(DateTimeOffset now)
    {
        if (_prefs.HasKey(DONE))
            return false;
        if (LastShown() is not { } last)
            return true;
        // A stamp in the future means the clock was turned back; waiting for it could block the dialog for years.
        return last > now || now - last >= Pause;
    }

    public void MarkShown(DateTimeOffset now)
        => _prefs.SetString(LAST_SHOWN, now.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture));

    /// <summary>Rated or refused for good.</summary>
    public void MarkDone() => _prefs.SetInt(DONE, 1);

    private DateTimeOffset? LastShown()
    {
        var text = _prefs.GetString(LAST_SHOWN);
        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seconds))
            return null;
        try { return DateTimeOffset.FromUnixTimeSeconds(seconds); }
        catch (ArgumentOutOfRangeException) { return null; }
    }
}
