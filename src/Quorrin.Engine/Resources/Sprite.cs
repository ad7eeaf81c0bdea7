namespace Quorrin.Engine;

/// <summary>
/// A picture: either a resource (by its path, e.g. "Sprites/Skins/3") or a picture made at run time
/// from encoded image bytes (a downloaded avatar). The renderer turns it into a texture when drawn.
/// </summary>
public sealed class Sprite
{
    public Sprite(string path, int width, int height, byte[]? encoded = null)
    {
        Path = path;
        Width = width;
        Height = height;
        Encoded = encoded;
    }

    public string Path { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Encoded image bytes of a run-time picture; null for a resource the renderer loads by path.</summary>
    public byte[]? Encoded { get; }

    /// <summary>Pivot in fractions of the picture, (0.5, 0.5) is the centre.</summary>
    public System.Numerics.Vector2 Pivot { get; init; } = new(0.5f, 0.5f);

    public override string ToString() => Path;
}
