using Quorrin.Engine;

namespace Quorrin.Engine.Tests.Resources;

/// <summary>Where the program finds its assets: beside it, or in its macOS bundle's Contents/Resources.</summary>
public sealed class AssetsRootTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("quorrin-assets-root-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Theory]
    [InlineData("Quorrin.app/Contents/MacOS/", "Quorrin.app/Contents/Resources/assets", "Quorrin.app/Contents/Resources/assets")]
    [InlineData("Quorrin.app/Contents/MacOS", "Quorrin.app/Contents/Resources/assets", "Quorrin.app/Contents/Resources/assets")]
    // An older bundle with its assets beside the program, and folders that only look like a bundle, keep them there.
    [InlineData("Quorrin.app/Contents/MacOS/", "Quorrin.app/Contents/MacOS/assets", "Quorrin.app/Contents/MacOS/assets")]
    [InlineData("Contents/Other/MacOS/", "Contents/Other/Resources/assets", "Contents/Other/MacOS/assets")]
    [InlineData("lib/quorrin/", "lib/quorrin/assets", "lib/quorrin/assets")]
    public void The_assets_are_found_where_the_layout_keeps_them(string program, string existing, string expected)
    {
        Directory.CreateDirectory(Path.Combine(_root, existing));

        Assert.Equal(Path.Combine(_root, expected), FileResources.RootFor(Path.Combine(_root, program)));
    }
}
