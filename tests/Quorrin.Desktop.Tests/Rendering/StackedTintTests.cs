/*
 * Compares StackedTint's single merged colour with the same tints drawn one by one. The theory
 * blends both ways over several backgrounds through Over, which stands in for the screen's alpha
 * blending, and the fact checks when Take has something to give.
 */
using Quorrin.Desktop.Rendering;

namespace Quorrin.Desktop.Tests.Rendering;

/// <summary>Full-screen tints drawn as one rect look as they did drawn one over the other.</summary>
public sealed class StackedTintTests
{
    public static TheoryData<string, byte[][]> Stacks => new()
    {
        // The game-over screen: the death flash, then the dim over it.
        { "flash then dim", [[0xFF, 0x4D, 0x6D, 110], [0x07, 0x05, 0x12, 170]] },
        { "one tint", [[0x10, 0x80, 0xF0, 90]] },
        { "three, the last nearly clear", [[200, 10, 10, 60], [10, 200, 10, 200], [255, 255, 255, 3]] },
        { "an opaque one hides what came before", [[255, 0, 0, 255], [0, 0, 255, 128]] },
    };

    [Theory]
    [MemberData(nameof(Stacks))]
    public void Merged_tints_blend_like_the_stack_over_any_background(string stack, byte[][] tints)
    {
        var merged = new StackedTint();
        foreach (var t in tints)
            merged.Add(new Raylib_cs.Color(t[0], t[1], t[2], t[3]));
        var colour = merged.Take() ?? throw new Xunit.Sdk.XunitException($"{stack}: nothing to draw");

        // A merged colour with a wrong alpha can match over one background by chance, but not over
        // both black and white.
        foreach (var background in new[] { (0f, 0f, 0f), (255f, 255f, 255f), (30f, 140f, 220f) })
        {
            var expected = background;
            foreach (var t in tints)
                expected = Over(expected, t[0], t[1], t[2], t[3]);
            var actual = Over(background, colour.R, colour.G, colour.B, colour.A);
            // Eight bits per channel leave a level or two of rounding.
            Assert.True(Math.Abs(expected.Item1 - actual.Item1) <= 2 && Math.Abs(expected.Item2 - actual.Item2) <= 2 && Math.Abs(expected.Item3 - actual.Item3) <= 2,
                $"{stack} over {background}: {expected} drawn one by one, {actual} merged");
        }
    }

    [Fact]
    public void Taking_empties_the_stack()
    {
        // Take answers null until something is added and again after it has handed the colour out,
        // so a tint is drawn once.
        var merged = new StackedTint();
        Assert.Null(merged.Take());
        merged.Add(new Raylib_cs.Color(1, 2, 3, 40));
        Assert.NotNull(merged.Take());
        Assert.Null(merged.Take());
    }

    private static (float, float, float) Over((float R, float G, float B) under, byte r, byte g, byte b, byte a)
    {
        // Alpha becomes a weight from 0 to 1. At 255 the background drops out, so red at 255 under
        // blue at 128 gives about (127, 0, 128) over any background.
        var k = a / 255f;
        return (r * k + under.R * (1 - k), g * k + under.G * (1 - k), b * k + under.B * (1 - k));
    }
}
