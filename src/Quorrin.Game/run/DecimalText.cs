namespace Quorrin.Game.Run;

/// <summary>
/// Numbers as decimal text for the labels. Small numbers (scores, seconds, frame rates, levels) come
/// from a table made once, so labels that change every second do not make garbage every second.
/// </summary>
public static class DecimalText
{
    private const int CACHED = 1024;
    private static readonly string[] _cache = Enumerable.Range(0, CACHED).Select(static n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    public static string Of(int value)
        => value is >= 0 and < CACHED ? _cache[value] : value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
