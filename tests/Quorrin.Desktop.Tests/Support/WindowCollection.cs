namespace Quorrin.Desktop.Tests.Support;

/// <summary>Tests that open a window run one at a time: parallel virtual X servers race for display numbers.</summary>
[CollectionDefinition(NAME)]
public sealed class WindowCollection
{
    public const string NAME = "Window";
}
