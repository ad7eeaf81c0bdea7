/*
 * Checks that PNG encoding and decoding are inverse, that cut files are refused and that chunk
 * checksums are right.
 */
using Quorrin.AssetGen.Core;
using Quorrin.AssetGen.Imaging;

namespace Quorrin.AssetGen.Tests;

public class PngTests
{
    [Theory]
    [InlineData(1, 1, 1UL)]
    [InlineData(3, 2, 2UL)]
    [InlineData(17, 5, 3UL)]
    [InlineData(64, 64, 4UL)]
    public void Encoded_pixels_decode_unchanged(int w, int h, ulong seed)
    {
        // A fixed seed makes a failure repeatable; alpha is random too, so colour under low alpha
        // must survive.
        var rng = new Rng(seed);
        var px = new byte[w * h * 4];
        for (int i = 0; i < px.Length; i++) px[i] = (byte)rng.Int(256);

        var img = PngDecoder.Decode(PngEncoder.Encode(w, h, px));

        Assert.Equal((w, h), (img.Width, img.Height));
        Assert.Equal(px, img.Rgba);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(8)]
    [InlineData(40)]
    public void A_file_cut_short_is_refused(int kept)
    {
        var file = PngEncoder.Encode(16, 16, new byte[16 * 16 * 4]);
        // Eight bytes are just the PNG signature; 40 end inside the chunk after the header.
        Assert.ThrowsAny<Exception>(() => PngDecoder.Decode(file[..kept]));
    }

    /// <summary>
    /// The expected number is the standard CRC-32 check value for "123456789", so the sum must
    /// carry on from type to data.
    /// </summary>
    [Fact]
    public void A_chunks_crc_runs_over_its_type_then_its_data() =>
        Assert.Equal(0xCBF43926u, ChunkCrc.Compute("1234"u8, "56789"u8));
}
