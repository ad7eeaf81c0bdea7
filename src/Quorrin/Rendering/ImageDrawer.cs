using System.Numerics;
using Quorrin.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quorrin.Desktop.Rendering;

/// <summary>
/// Draws a UI image into its screen rect: whole or nine-sliced, kept to its picture's aspect if asked,
/// and cut by its fill (horizontal from the left, vertical from the bottom, radial from the top going
/// clockwise). An image without a picture is a plain rect of its colour.
/// </summary>
internal sealed class ImageDrawer
{
    private readonly TextureCache _textures;

    public ImageDrawer(TextureCache textures) => _textures = textures;

    public void Draw(UIImage image, ScreenRect rect, Raylib_cs.Color color)
    {
        var texture = default(Texture2D);
        var textured = image.Sprite is { } sprite && _textures.TryGet(sprite, Sampling.Interface, out texture);

        var min = rect.Min;
        var size = rect.Size;
        if (image.PreserveAspect && image.Sprite is { Width: > 0, Height: > 0 } picture)
            (min, size) = Fit(min, size, (float)picture.Width / picture.Height);

        var fill = image.FillMethod == FillMethod.None ? 1f : image.FillAmount;
        if (fill <= 0)
            return;
        var source = textured ? new Rectangle(0, 0, texture.Width, texture.Height) : default;
        switch (image.FillMethod)
        {
            case FillMethod.Horizontal:
                size.X *= fill;
                source.Width *= fill;
                break;
            case FillMethod.Vertical:
                min.Y += size.Y * (1 - fill);
                size.Y *= fill;
                source.Y += source.Height * (1 - fill);
                source.Height *= fill;
                break;
            case FillMethod.Radial360:
                Radial(textured, texture, min, size, fill, color);
                return;
        }

        if (!textured)
            DrawRectangleV(min, size, color);
        else if (image.SliceBorder > 0)
            NineSlice(texture, min, size, rect.Scale, image.SliceBorder, color);
        else
            DrawTexturePro(texture, source, new Rectangle(min, size), Vector2.Zero, 0, color);
    }

    private static (Vector2 Min, Vector2 Size) Fit(Vector2 min, Vector2 size, float aspect)
    {
        var fitted = size.X / size.Y > aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);
        return (min + (size - fitted) / 2, fitted);
    }

    // A filled bar shrinks its nine-slice rather than cutting it, so its rounded end stays whole.
    // The borders are drawn at the rect's scale, and a rect too small for two borders scales them
    // down evenly, so rounded corners stay round where raylib alone would squash them.
    private static void NineSlice(Texture2D texture, Vector2 min, Vector2 size, float scale, float border, Raylib_cs.Color color)
    {
        var b = (int)MathF.Min(border, MathF.Min(texture.Width, texture.Height) / 2f);
        var patch = new NPatchInfo
        {
            Source = new Rectangle(0, 0, texture.Width, texture.Height),
            Left = b, Top = b, Right = b, Bottom = b,
            Layout = NPatchLayout.NinePatch,
        };
        var unscaled = size / (scale > 0 ? scale : 1);
        var k = (scale > 0 ? scale : 1) * MathF.Min(1, MathF.Min(unscaled.X, unscaled.Y) / (2f * b));
        if (k == 1)
        {
            DrawTextureNPatch(texture, patch, new Rectangle(min, size), Vector2.Zero, 0, color);
            return;
        }
        Rlgl.PushMatrix();
        Rlgl.Translatef(min.X, min.Y, 0);
        Rlgl.Scalef(k, k, 1);
        DrawTextureNPatch(texture, patch, new Rectangle(Vector2.Zero, size / k), Vector2.Zero, 0, color);
        Rlgl.PopMatrix();
    }

    private static void Radial(bool textured, Texture2D texture, Vector2 min, Vector2 size, float fill, Raylib_cs.Color color)
    {
        Span<Vector2> fan = stackalloc Vector2[RadialFill.MaxPoints];
        var count = RadialFill.Polygon(fill, fan);
        if (count < 3)
            return;
        var centre = min + fan[0] * size;
        if (!textured)
        {
            // raylib wants triangles counter-clockwise on screen; the fan runs clockwise.
            for (var i = 1; i < count - 1; i++)
                DrawTriangle(centre, min + fan[i + 1] * size, min + fan[i] * size, color);
            return;
        }
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 1; i < count - 1; i++)
        {
            // A triangle as a quad with its last corner twice keeps it in the batch of quads.
            Vertex(fan[0], min, size);
            Vertex(fan[i + 1], min, size);
            Vertex(fan[i], min, size);
            Vertex(fan[i], min, size);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 fraction, Vector2 min, Vector2 size)
    {
        Rlgl.TexCoord2f(fraction.X, fraction.Y);
        var at = min + fraction * size;
        Rlgl.Vertex2f(at.X, at.Y);
    }
}
