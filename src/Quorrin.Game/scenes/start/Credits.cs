namespace Quorrin.Game.Scenes.Start;

/// <summary>What the info screen says about who made the game and under which terms its font is used.</summary>
internal static class Credits
{
    public const string MADE_BY = "All art and sound in Quorrin were made by the Quorrin project for this game.";

    public const string FONT = "Text is set in Comfortaa Bold by Johan Aakerlund and the Comfortaa Project Authors, under the SIL Open Font License 1.1.";

    public const string IMAGE_CREDITS = "More about the pictures on our image-credits page.";

    public static string Version(GameConfig config) => "Version " + config.Version;
}
