using System.Globalization;

/// <summary>
/// Who flies a balance run. The game's own pilot has no traits; a person-like pilot has a reaction time
/// (how late each pointer command lands), an aim error (how far off, in canvas pixels, each aim is, as a
/// spread), and hesitations (how often a second the finger stays where it was, and for how long).
/// Written "auto" or "REACTION_MS:AIM_PX" (hesitations at their usual rate).
/// </summary>
public sealed record PilotTraits(float ReactionSeconds, float AimErrorPixels, float HesitationsPerSecond, float HesitationSeconds)
{
    public const string AUTOPILOT = "auto";

    /// <summary>The pilots the balance report compares: the game's own, a quick player and a skilled one.</summary>
    public static readonly string[] Compared = [AUTOPILOT, "100:15", "200:25"];

    public static PilotTraits? Parse(string text)
    {
        if (text == AUTOPILOT)
            return null;
        var parts = text.Split(':');
        return new PilotTraits(int.Parse(parts[0], CultureInfo.InvariantCulture) / 1000f, float.Parse(parts[1], CultureInfo.InvariantCulture), 0.3f, 0.25f);
    }

    /// <summary>The column heading of a pilot in the report.</summary>
    public static string Heading(string text)
        => text == AUTOPILOT ? "autopilot, 0 ms" : $"{text.Split(':')[0]} ms, {text.Split(':')[1]} px";
}
