namespace Quorrin.AssetGen.Audio;

/// <summary>A finished clip: its file path under the assets folder (with ".wav"), samples and rate.</summary>
public sealed record Sound(string Path, float[] Samples, int Rate);
