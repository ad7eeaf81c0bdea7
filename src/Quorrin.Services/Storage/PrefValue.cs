namespace Quorrin.Services.Storage;

/// <summary>One saved value: each key holds exactly one value of one type.</summary>
internal abstract record PrefValue;

internal sealed record IntPref(int Value) : PrefValue;

internal sealed record StringPref(string Value) : PrefValue;
