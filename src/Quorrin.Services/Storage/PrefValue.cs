namespace Quorrin.Services.Storage;

/// <summary>
/// One saved value: each key holds exactly one value of one type, an integer or (when <see cref="Text"/>
/// is set) a string. A value rather than an object, so that writing a number (a score, a count of
/// rescues) during play allocates nothing.
/// </summary>
internal readonly record struct PrefValue(int Number, string? Text)
{
    public static PrefValue Of(int value) => new(value, null);

    public static PrefValue Of(string value) => new(0, value);

    public bool IsText => Text is not null;
}
