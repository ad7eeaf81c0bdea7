namespace Quorrin.Game.Run.Recording;

/// <summary>
/// The frame stream of a segment: per frame one flag byte, then only what changed since the frame before (the time
/// step, the steering point), each as a zigzag varint of the difference. A steady 60 Hz flight with the finger
/// held still costs one byte a frame.
/// </summary>
internal static class RunFrameCodec
{
    private const byte HELD = 1, STEERS = 2, SAME_STEP = 4, SAME_POINT = 8;

    /// <summary>The most bytes one frame can take: the flags and three varints of five bytes.</summary>
    public const int MAX_FRAME_BYTES = 1 + 3 * 5;

    /// <summary>What the first frame is compared with.</summary>
    public static readonly RunFrame Start = new(16_667, false, true, 540, 960);

    /// <summary>Writes <paramref name="frame"/> at <paramref name="at"/> (room for <see cref="MAX_FRAME_BYTES"/> needed); returns the new end.</summary>
    public static int Write(Span<byte> into, int at, RunFrame frame, ref RunFrame previous)
    {
        var flags = (byte)((frame.Held ? HELD : 0) | (frame.Steers ? STEERS : 0));
        var sameStep = frame.Microseconds == previous.Microseconds;
        var samePoint = frame.Steers && frame.X == previous.X && frame.Y == previous.Y;
        if (sameStep) flags |= SAME_STEP;
        if (samePoint) flags |= SAME_POINT;
        into[at++] = flags;
        if (!sameStep)
            at = WriteVarint(into, at, Zigzag((long)frame.Microseconds - previous.Microseconds));
        if (frame.Steers && !samePoint)
        {
            at = WriteVarint(into, at, Zigzag(frame.X - previous.X));
            at = WriteVarint(into, at, Zigzag(frame.Y - previous.Y));
        }
        previous = frame.Steers ? frame : previous with { Microseconds = frame.Microseconds };
        return at;
    }

    /// <summary>Reads the frame at <paramref name="at"/>; false when the stream is cut short or a value is out of range.</summary>
    public static bool TryRead(ReadOnlySpan<byte> from, ref int at, ref RunFrame previous, out RunFrame frame)
    {
        frame = default;
        if (at >= from.Length)
            return false;
        var flags = from[at++];
        if ((flags & ~(HELD | STEERS | SAME_STEP | SAME_POINT)) != 0)
            return false;
        var micros = (long)previous.Microseconds;
        if ((flags & SAME_STEP) == 0)
        {
            if (!TryReadVarint(from, ref at, out var step))
                return false;
            micros += Unzigzag(step);
        }
        if (micros is < 0 or > int.MaxValue)
            return false;
        var steers = (flags & STEERS) != 0;
        long x = previous.X, y = previous.Y;
        if (steers && (flags & SAME_POINT) == 0)
        {
            if (!TryReadVarint(from, ref at, out var dx) || !TryReadVarint(from, ref at, out var dy))
                return false;
            x += Unzigzag(dx);
            y += Unzigzag(dy);
        }
        if (x is < short.MinValue or > short.MaxValue || y is < short.MinValue or > short.MaxValue)
            return false;
        frame = steers
            ? new RunFrame((int)micros, (flags & HELD) != 0, true, (short)x, (short)y)
            : new RunFrame((int)micros, (flags & HELD) != 0, false, 0, 0);
        previous = steers ? frame : previous with { Microseconds = frame.Microseconds };
        return true;
    }

    private static ulong Zigzag(long value) => (ulong)((value << 1) ^ (value >> 63));

    private static long Unzigzag(ulong value) => (long)(value >> 1) ^ -(long)(value & 1);

    internal static int WriteVarint(Span<byte> into, int at, ulong value)
    {
        while (value >= 0x80)
        {
            into[at++] = (byte)(value | 0x80);
            value >>= 7;
        }
        into[at++] = (byte)value;
        return at;
    }

    internal static bool TryReadVarint(ReadOnlySpan<byte> from, ref int at, out ulong value)
    {
        value = 0;
        for (var shift = 0; shift < 64; shift += 7)
        {
            if (at >= from.Length)
                return false;
            var b = from[at++];
            value |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80)
                return shift < 63 || b <= 1;
        }
        return false;
    }
}
