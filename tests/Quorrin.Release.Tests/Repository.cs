namespace Quorrin.Release.Tests;

/// <summary>The checkout the tests run from, for the files a release is made of.</summary>
internal static class Repository
{
    public static string Root { get; } = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quorrin.slnx")))
                return dir.FullName;
        }
        throw new InvalidOperationException("The repository root (Quorrin.slnx) is not above " + AppContext.BaseDirectory);
    }
}
