/*
 * Starts a copy of the built game with one font or two pictures spoiled, and judges it from
 * outside by exit code and output. The callback given to RunWindowedCopy receives the copy's
 * assets folder and swaps files in it through Replace. Each test skips, with the reason, where no
 * window can be opened.
 */
using System.Buffers.Binary;
using Quorrin.Desktop.Tests.Rendering;
using Quorrin.Desktop.Tests.Support;

namespace Quorrin.Desktop.Tests;

/// <summary>Damaged files in the install: the game warns, names the file, and plays without them.</summary>
[Collection(WindowCollection.NAME)]
public sealed class DamagedAssetTests
{
    /// <summary>
    /// These names select the kind of damage in FontFileCheckTests.Damaged, so they must match the
    /// ones it knows.
    /// </summary>
    public static TheoryData<string> DamagedFonts => new() { "cut in half", "random bytes", "a glyph made of itself" };

    [SkippableTheory]
    [MemberData(nameof(DamagedFonts))]
    public void A_damaged_font_is_warned_about_and_the_texts_use_the_built_in_font(string damage)
    {
        var noWindow = DesktopExecutable.WhyNoWindow();
        Skip.If(noWindow is not null, noWindow);
        using var home = new TempFolder("quorrin-desktop-");

        // Single also fails the test if the Fonts folder ever holds no .ttf file or more than one.
        var run = DesktopExecutable.RunWindowedCopy(home, assets => Replace(Directory.GetFiles(Path.Combine(assets, "Fonts"), "*.ttf").Single(),
            FontFileCheckTests.Damaged(FontFileCheckTests.ShippedFont(), damage)), "--scene", "Start", "--frames", "30", "--fixed-dt");

        Assert.True(run.ExitCode == 0, run.ToString());
        // Both streams are searched, so the test does not depend on which one carries the warning.
        Assert.Contains("Comfortaa-Bold.ttf is not used: ", run.Output + run.Errors);
        Assert.Contains("texts use raylib's small built-in font", run.Output + run.Errors);
    }

    [SkippableFact]
    public void A_picture_whose_header_claims_a_huge_size_is_never_decoded()
    {
        var noWindow = DesktopExecutable.WhyNoWindow();
        Skip.If(noWindow is not null, noWindow);
        using var home = new TempFolder("quorrin-desktop-");

        var run = DesktopExecutable.RunWindowedCopy(home, assets =>
        {
            foreach (var picture in new[] { "Sprites/UI/icon_leaderboard.png", "Icon/icon.png" })
            {
                var file = Path.Combine(assets, picture);
                var bytes = File.ReadAllBytes(file);
                // A PNG opens with an 8-byte signature, then the header chunk's 4-byte length and
                // 4-byte type, so the width sits at byte 16 and the height at 20, both big-endian.
                // At four bytes a pixel, 60000 × 60000 would decode to 14.4 GB.
                BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), 60000);
                BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), 60000);
                Replace(file, bytes);
            }
        }, "--scene", "Start", "--frames", "30", "--fixed-dt");

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("icon_leaderboard.png of sprite 'Sprites/UI/icon_leaderboard' is not used: it measures 60000x60000", run.Output + run.Errors);
        Assert.Contains("icon.png is not used: it measures 60000x60000", run.Output + run.Errors);
    }

    // The copy's files are hard links to the build's: a new file takes the name, the build's stays as it was.
    private static void Replace(string file, byte[] bytes)
    {
        // Writing to the existing name would change the data that the build's own file shares
        // through the link, and spoil later runs.
        File.Delete(file);
        File.WriteAllBytes(file, bytes);
    }
}
