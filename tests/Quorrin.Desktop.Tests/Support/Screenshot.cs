using System.Numerics;
using StbImageSharp;

namespace Quorrin.Desktop.Tests.Support;

/// <summary>A decoded screenshot of the canvas, read in the canvas's own units (from its centre, y up).</summary>
public sealed class Screenshot
{
    private readonly ImageResult _image;

    public Screenshot(string file) => _image = ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlueAlpha);

    public int Width => _image.Width;
    public int Height => _image.Height;

    /// <summary>The colour at a point given from the canvas's centre, y up, as the UI lays out.</summary>
    public Engine.Color At(Vector2 fromCentre)
    {
        var x = (int)(Width / 2 + fromCentre.X);
        var y = (int)(Height / 2 - fromCentre.Y);
        var i = (y * Width + x) * 4;
        var d = _image.Data;
        return new Engine.Color(d[i], d[i + 1], d[i + 2], d[i + 3]);
    }

    public int DistinctColours()
    {
        var colours = new HashSet<int>();
        for (var i = 0; i < _image.Data.Length; i += 4)
            colours.Add(BitConverter.ToInt32(_image.Data, i));
        return colours.Count;
    }

    /// <summary>How many pixels of a rect (centre from the canvas's centre, y up) are nearly white.</summary>
    public int WhitePixels(Vector2 centre, Vector2 size)
    {
        var count = 0;
        for (var dy = -size.Y / 2; dy < size.Y / 2; dy++)
            for (var dx = -size.X / 2; dx < size.X / 2; dx++)
                if (At(centre + new Vector2(dx, dy)) is { R: > 220, G: > 220, B: > 220 })
                    count++;
        return count;
    }

    public static bool Near(Engine.Color a, Engine.Color b, int tolerance = 3)
        => Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance && a.A == 255;
}
