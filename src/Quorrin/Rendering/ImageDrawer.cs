using System.Numerics;
using Quorrin.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quorrin.Desktop.Rendering;

/// <summary>
/// Draws a UI image into its screen rect: whole or nine-sliced, kept to its picture's aspect if asked,
/// and cut by its fill (horizontal from the left, vertical from the bottom, radial from the top going
/// clockwise). An image without a picture is a plain rect of its colour. A large opaque image (a
/// background) is drawn with blending off: nothing under it shows, so the target need not be read;
/// untinted, it is drawn from a copy made at its size on the target.
/// </summary>
internal sealed class ImageDrawer
{
    // Switching blending off ends raylib's batch: worth it for layers, not for small pieces.
    private const float OPAQUE_SHARE_OF_CANVAS = 0.125f;

    private readonly TextureCache _textures;
    private readonly ClipStack _clip;
    private readonly DrawnArea _area;
    private readonly Vector2 _canvas;
    private readonly LayerCopies _copies;

    public ImageDrawer(TextureCache textures, ClipStack clip, DrawnArea area, Vector2 canvas, LayerCopies copies)
    {
        _copies = copies;
        _textures = textures;
        _clip = clip;
        _area = area;
        _canvas = canvas;
    }

    /// <summary>A plain rect of colour over the whole canvas, e.g. several stacked tints merged into one.</summary>
    public void DrawCover(Raylib_cs.Color color)
    {
        var opaque = color.A == 255;
        if (opaque) BlendingOff();
        DrawRectangleV(Vector2.Zero, _canvas, color);
        if (opaque) BlendingOn();
        _area.Add(_clip.VisiblePixels(Vector2.Zero, _canvas));
    }

    /// <summary>Whether the image, drawn now in <paramref name="rect"/>, is a picture-less tint over the whole canvas.</summary>
    public bool IsPlainCover(UIImage image, ScreenRect rect)
        => image.Sprite is null && image.FillMethod == FillMethod.None && Covers(rect);

    /// <summary>Whether the image, drawn now, hides the whole canvas: nothing drawn before it would show.</summary>
    public bool IsOpaqueCover(UIImage image, ScreenRect rect, Raylib_cs.Color color)
        => image.FillMethod == FillMethod.None && !image.PreserveAspect && Covers(rect) && IsOpaque(image, color);

    public void Draw(UIImage image, ScreenRect rect, Raylib_cs.Color color)
    {
        var texture = default(Texture2D);
        var textured = image.Sprite is { } sprite && _textures.TryGet(sprite, Sampling.Interface, out texture);
        // A downloaded picture shows once decoded, rather than as a plain square first.
        if (!textured && image.Sprite is { } waiting && _textures.IsDecoding(waiting))
            return;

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
                _area.Add(_clip.VisiblePixels(min, min + size));
                return;
        }

        var visible = _clip.VisiblePixels(min, min + size);
        _area.Add(visible);
        var opaque = visible >= OPAQUE_SHARE_OF_CANVAS * _clip.VisiblePixels(Vector2.Zero, _canvas) && IsOpaque(image, color);
        if (opaque) BlendingOff();
        if (!textured)
            DrawRectangleV(min, size, color);
        else if (image.SliceBorder > 0)
            NineSlice(texture, min, size, rect.Scale, image.SliceBorder, color);
        else if (opaque && image.FillMethod == FillMethod.None && _copies.TryDraw(texture, _clip.ToTarget(min), size * _clip.Scale, color, _clip))
        {
        }
        else
            DrawTexturePro(texture, source, new Rectangle(min, size), Vector2.Zero, 0, color);
        if (opaque) BlendingOn();
    }

    private bool IsOpaque(UIImage image, Raylib_cs.Color color)
    {
        if (color.A != 255)
            return false;
        if (image.Sprite is not { } sprite)
            return true;
        return _textures.TryGet(sprite, Sampling.Interface, out var texture) && _textures.IsOpaque(texture);
    }

    // Half a unit of slack for the rounding of a rect stretched over its parent.
    private bool Covers(ScreenRect rect)
        => rect.Min.X <= 0.5f && rect.Min.Y <= 0.5f && rect.Max.X >= _canvas.X - 0.5f && rect.Max.Y >= _canvas.Y - 0.5f;

    // raylib changes the state at once, not in its batch: what is queued is drawn first.
    private static void BlendingOff()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
    }

    private static void BlendingOn()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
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
            Left = b,
            Top = b,
            Right = b,
            Bottom = b,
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
        Span<Vector2> fan = stackalloc Vector2[RadialFill.MAX_POINTS];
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
