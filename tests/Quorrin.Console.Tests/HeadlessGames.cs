namespace Quorrin.Console.Tests;

/// <summary>A headless game keeps its run state process-wide, so the tests that fly one take turns.</summary>
[CollectionDefinition(NAME)]
public sealed class HeadlessGames
{
    public const string NAME = "Headless games";
}
