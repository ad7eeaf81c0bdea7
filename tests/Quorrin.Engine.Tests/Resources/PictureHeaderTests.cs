/*
 * Loads an unreadable and an absent picture through FileResources and checks that the single
 * warning logged tells them apart.
 */
using Quorrin.Engine;

namespace Quorrin.Engine.Tests.Resources;

/// <summary>A picture whose header is damaged is named as damaged in the log, not as missing.</summary>
public sealed class PictureHeaderTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("quorrin-png-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Theory]
    [InlineData("a damaged header", true, "has a damaged header")]
    [InlineData("no file", false, "not found")]
    public void A_picture_that_cannot_be_measured_says_why(string what, bool write, string said)
    {
        // The fourth byte is X where a PNG signature has G, so the file exists but fails as a
        // picture.
        if (write)
            File.WriteAllBytes(Path.Combine(_root, "logo.png"), [0x89, (byte)'P', (byte)'N', (byte)'X', 0, 0, 0, 0]);
        var log = new MemoryLog();

        // Both cases return null, so only the log line can distinguish them.
        Assert.Null(new FileResources(_root, log).LoadSprite("logo"));

        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.True(line.Message.Contains(said), what + ": " + line.Message);
    }
}
