using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace Quorrin.Game.Run.Recording;

/// <summary>
/// A run as bytes: the mark "QRUN", the format version, the body's length (4 bytes, little-endian), eight bytes of
/// the SHA-256 of the body, then the body
/// compressed with Deflate: the game version, the level, and per segment its seed, start score, frame count and
/// frames. Reading checks the mark, the version, the length and the check before it decompresses, and never
/// decompresses past the largest run there may be.
/// </summary>
public static class RunRecordFormat
{
    private static ReadOnlySpan<byte> Mark => "QRUN"u8;
    private const int CHECK_BYTES = 8;
    private const int HEADER_BYTES = 4 + 1 + 4 + CHECK_BYTES;
    private const int MAX_VERSION_TEXT = 64;

    /// <summary>The most bytes a run may take as sent.</summary>
    public const int MAX_BYTES = 96 * 1024;

    /// <summary>The most its body may take once decompressed: ten minutes of frames a segment at the most a frame can take is far more.</summary>
    public const int MAX_BODY_BYTES = 1024 * 1024;

    public static byte[] Write(RunRecord run)
    {
        var body = new MemoryStream();
        using (var deflate = new DeflateStream(body, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var head = new byte[16];
            var version = Encoding.UTF8.GetBytes(run.GameVersion.Length > MAX_VERSION_TEXT ? run.GameVersion[..MAX_VERSION_TEXT] : run.GameVersion);
            deflate.Write(head, 0, RunFrameCodec.WriteVarint(head, 0, (ulong)version.Length));
            deflate.Write(version);
            deflate.Write(head, 0, RunFrameCodec.WriteVarint(head, 0, Zig(run.Level)));
            deflate.WriteByte((byte)run.Segments.Count);
            foreach (var segment in run.Segments)
            {
                BinaryPrimitives.WriteInt32LittleEndian(head, segment.Seed);
                deflate.Write(head, 0, 4);
                deflate.Write(head, 0, RunFrameCodec.WriteVarint(head, 0, (ulong)Math.Max(0, segment.StartScore)));
                deflate.Write(head, 0, RunFrameCodec.WriteVarint(head, 0, (ulong)segment.FrameCount));
                deflate.Write(head, 0, RunFrameCodec.WriteVarint(head, 0, (ulong)segment.Frames.Length));
                deflate.Write(segment.Frames.Span);
            }
        }
        var compressed = body.ToArray();
        var bytes = new byte[HEADER_BYTES + compressed.Length];
        Mark.CopyTo(bytes);
        bytes[4] = RunRecord.FORMAT_VERSION;
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(5), compressed.Length);
        SHA256.HashData(compressed).AsSpan(0, CHECK_BYTES).CopyTo(bytes.AsSpan(9));
        compressed.CopyTo(bytes, HEADER_BYTES);
        return bytes;
    }

    /// <summary>The format version the bytes say they are in, or null when they are not a run at all.</summary>
    public static byte? VersionOf(ReadOnlySpan<byte> bytes) => bytes.Length >= 5 && bytes[..4].SequenceEqual(Mark) ? bytes[4] : null;

    /// <exception cref="RunFormatException">The bytes are not a run this game reads, saying why.</exception>
    public static RunRecord Read(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > MAX_BYTES)
            throw new RunFormatException(RunFormatError.Oversized, $"{bytes.Length} bytes; a run takes at most {MAX_BYTES}");
        if (bytes.Length < 5)
            throw new RunFormatException(bytes.Length == 0 || Mark.StartsWith(bytes) ? RunFormatError.Truncated : RunFormatError.Damaged, "too short to be a run");
        if (!bytes[..4].SequenceEqual(Mark))
            throw new RunFormatException(RunFormatError.Damaged, "not a run");
        if (bytes[4] != RunRecord.FORMAT_VERSION)
            throw new RunFormatException(RunFormatError.ForeignVersion, $"a run of format {bytes[4]}; this game reads format {RunRecord.FORMAT_VERSION}");
        if (bytes.Length < HEADER_BYTES)
            throw new RunFormatException(RunFormatError.Truncated, "the run ends in its header");
        var length = BinaryPrimitives.ReadInt32LittleEndian(bytes[5..]);
        if (length < 0 || length > MAX_BYTES)
            throw new RunFormatException(RunFormatError.Damaged, $"a body of {length} bytes is out of range");
        if (bytes.Length - HEADER_BYTES < length)
            throw new RunFormatException(RunFormatError.Truncated, $"the run ends {length - (bytes.Length - HEADER_BYTES)} bytes early");
        if (bytes.Length - HEADER_BYTES > length)
            throw new RunFormatException(RunFormatError.Damaged, "bytes follow the run");
        var compressed = bytes[HEADER_BYTES..];
        if (!SHA256.HashData(compressed).AsSpan(0, CHECK_BYTES).SequenceEqual(bytes.Slice(9, CHECK_BYTES)))
            throw new RunFormatException(RunFormatError.Damaged, "the run's check does not match its bytes");
        return ReadBody(Inflate(compressed.ToArray()));
    }

    private static byte[] Inflate(byte[] compressed)
    {
        using var deflate = new DeflateStream(new MemoryStream(compressed), CompressionMode.Decompress);
        var body = new byte[MAX_BODY_BYTES + 1];
        var length = 0;
        try
        {
            int read;
            while (length < body.Length && (read = deflate.Read(body, length, body.Length - length)) > 0)
                length += read;
        }
        catch (InvalidDataException e)
        {
            throw new RunFormatException(RunFormatError.Damaged, "the run's body cannot be decompressed: " + e.Message);
        }
        if (length > MAX_BODY_BYTES)
            throw new RunFormatException(RunFormatError.Oversized, $"the run's body is larger than {MAX_BODY_BYTES} bytes");
        return body[..length];
    }

    private static RunRecord ReadBody(byte[] body)
    {
        var at = 0;
        var versionLength = (int)Number(body, ref at, MAX_VERSION_TEXT, "game version");
        var version = Encoding.UTF8.GetString(Take(body, ref at, versionLength, "game version"));
        var level = Unzig(Number(body, ref at, uint.MaxValue, "level"));
        var count = (int)Number(body, ref at, RunRecord.MAX_SEGMENTS, "segment count");
        if (count == 0)
            throw new RunFormatException(RunFormatError.Damaged, "a run without segments");
        var segments = new List<RunSegment>(count);
        for (var i = 0; i < count; i++)
        {
            var seed = BinaryPrimitives.ReadInt32LittleEndian(Take(body, ref at, 4, "seed"));
            var startScore = (int)Number(body, ref at, int.MaxValue, "start score");
            var frames = (int)Number(body, ref at, RunRecorder.MAX_FRAMES, "frame count");
            var length = (int)Number(body, ref at, MAX_BODY_BYTES, "frame bytes");
            var segment = new RunSegment(seed, startScore, frames, Take(body, ref at, length, "frames").ToArray());
            // Every frame is read once here, so a run that is accepted can be flown without surprises.
            foreach (var _ in segment.ReadFrames()) { }
            segments.Add(segment);
        }
        if (at != body.Length)
            throw new RunFormatException(RunFormatError.Damaged, "bytes follow the last segment");
        return new RunRecord(version, level, segments);
    }

    private static ulong Number(byte[] body, ref int at, ulong most, string what)
    {
        if (!RunFrameCodec.TryReadVarint(body, ref at, out var value))
            throw new RunFormatException(at >= body.Length ? RunFormatError.Truncated : RunFormatError.Damaged, $"the {what} cannot be read");
        if (value > most)
            throw new RunFormatException(RunFormatError.Damaged, $"the {what} {value} is out of range");
        return value;
    }

    private static ReadOnlySpan<byte> Take(byte[] body, ref int at, int length, string what)
    {
        if (length > body.Length - at)
            throw new RunFormatException(RunFormatError.Truncated, $"the run ends in its {what}");
        var span = body.AsSpan(at, length);
        at += length;
        return span;
    }

    private static ulong Zig(int value) => (uint)((value << 1) ^ (value >> 31));

    private static int Unzig(ulong value) => (int)((uint)(value >> 1) ^ (uint)-(long)(value & 1));
}
