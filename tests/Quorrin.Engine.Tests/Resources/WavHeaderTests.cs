/*
 * Builds small WAV files in memory, some with false chunk sizes or missing parts, and loads each
 * through FileResources. Chunk, Format and Wav assemble the bytes, Files pairs them with the
 * expected length and warning, and the theory writes each to a temporary folder and loads it.
 */
using System.Buffers.Binary;
using Quorrin.Engine;

namespace Quorrin.Engine.Tests.Resources;

/// <summary>A sound file whose header lies about its chunks is measured or refused, never walked in circles.</summary>
public sealed class WavHeaderTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("quorrin-wav-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// The size written in the header is independent of the bytes that follow, which lets a chunk
    /// lie. The id must be four ASCII characters, as the size starts at offset 4.
    /// </summary>
    private static byte[] Chunk(string id, uint size, int bodyBytes)
    {
        var bytes = new byte[8 + bodyBytes];
        System.Text.Encoding.ASCII.GetBytes(id).CopyTo(bytes, 0);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), size);
        return bytes;
    }

    private static byte[] Format()
    {
        var fmt = Chunk("fmt ", 16, 16);
        // Past the 8 header bytes, offset 8 of the format body holds the byte rate. At 1000 bytes
        // a second, 500 bytes of samples last 0.5 s.
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(8 + 8), 1000);
        return fmt;
    }

    private static byte[] Wav(params byte[][] chunks) => [.. "RIFF"u8, 0, 0, 0, 0, .. "WAVE"u8, .. chunks.SelectMany(c => c)];

    /// <summary>
    /// 0xFFFFFFF8 read as a signed int is -8, which cancels the 8-byte chunk header and leads back
    /// to the same chunk. Samples that claim too much are measured by what is there: 250 bytes give
    /// 0.25 s.
    /// </summary>
    public static TheoryData<string, byte[], float, string?> Files => new()
    {
        { "a sound file as written", Wav(Format(), Chunk("data", 500, 500)), 0.5f, null },
        { "a chunk whose size reads as minus eight", Wav(Format(), Chunk("LIST", 0xFFFFFFF8, 0), Chunk("data", 500, 500)), 0, "has no samples chunk" },
        { "a chunk longer than the file", Wav(Format(), Chunk("LIST", 1_000_000, 4)), 0, "has no samples chunk" },
        { "samples longer than the file", Wav(Format(), Chunk("data", 1_000_000, 250)), 0.25f, null },
        { "a format too short to hold a rate", Wav(Chunk("fmt ", 4, 4), Chunk("data", 500, 500)), 0, "has a format chunk of 4 bytes, too short" },
        { "samples before their format", Wav(Chunk("data", 500, 500)), 0, "has its samples before their format" },
        { "no header at all", "not a sound"u8.ToArray(), 0, "has no RIFF header" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public async Task A_damaged_header_is_measured_as_far_as_it_can_be_and_named_in_the_log(string what, byte[] bytes, float length, string? problem)
    {
        File.WriteAllBytes(Path.Combine(_root, "clip.wav"), bytes);
        var log = new MemoryLog();

        // The walk used to seek back to the same chunk forever; a hang fails here instead of stalling the run.
        var clip = await Task.Run(() => new FileResources(_root, log).LoadClip("clip")).WaitAsync(TimeSpan.FromMinutes(1));

        // Even a refused file yields a clip, with length 0.
        Assert.True(clip is not null, what);
        Assert.Equal(length, clip.Length, 3);
        if (problem is null)
            Assert.Empty(log.Lines);
        else
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(Path.Combine(_root, "clip.wav")) && l.Message.Contains(problem));
    }
}
