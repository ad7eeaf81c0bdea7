using System.Numerics;
using Quorrin.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quorrin.Desktop.Rendering;

/// <summary>
/// Draws a frame: the scene in canvas units, scaled and placed between the letterbox bars of the
/// window and clipped to them. Background canvases come first, then the world, then the other
/// canvases in sort order. When an opaque background hides the whole canvas only the letterbox bars
/// are cleared, and tints over the whole canvas are folded into what is drawn under them; an opaque
/// background is drawn from a copy made at its size in the window. A screenshot of the canvas draws the same scene once more into a render texture of the
/// canvas's own size. The renderer is made before the window opens, so that pictures and the font
/// are prepared meanwhile.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    // The bars take the night sky's darkest blue, so that in a wide window or full screen the canvas
    // sits in the game's own space rather than in a black frame.
    private static readonly Raylib_cs.Color _barColour = new(10, 8, 28, 255);

    private readonly Vector2 _canvas;
    private readonly TextureCache _textures;
    private readonly FontAtlas _font;
    private readonly WorldRenderer _world;
    private readonly UIRenderer _ui;
    private readonly ClipStack _clip = new();
    private readonly DrawnArea _area = new();
    private readonly CoverFold _fold = new();
    private readonly LayerCopies _copies;
    private readonly OutlinedGlyphs _outlined = new();

    public SceneRenderer(Vector2 canvas, FileResources files, ILog log)
    {
        _canvas = canvas;
        _textures = new TextureCache(files, log);
        _font = FontAtlas.Start(Path.Combine(files.Root, "Fonts"), log);
        _copies = new LayerCopies(_fold);
        _world = new WorldRenderer(_textures, _clip, _area);
        _ui = new UIRenderer(new ImageDrawer(_textures, _clip, _area, canvas, _copies), new TextDrawer(_font, _area, _fold, _outlined), _clip, _fold);
    }

    /// <summary>Widths of text in the drawn font.</summary>
    public Engine.UI.ITextMeasure TextMeasure => new FontTextMeasure(_font);
    /// <summary>What the last frame drawn into the window filled, in window-sized layers.</summary>
    public double DrawnLayers { get; private set; }

    public void Draw(World world, Letterbox letterbox)
    {
        _font.Update();
        var window = letterbox.Size + 2 * letterbox.Offset;
        _area.Begin(window.X * window.Y);
        _world.Prepare(world);
        // A window the window system scales up has more pixels than it is wide.
        _copies.PixelRatio = window.X > 0 ? GetRenderWidth() / window.X : 1;
        _copies.Enabled = true;
        _copies.Prepare();
        BeginDrawing();
        var opaque = StartsWithOpaqueCover(world);
        if (opaque)
            ClearBars(letterbox, window);
        else
            Clear(Vector2.Zero, window);
        DrawScene(world, letterbox.Offset, letterbox.Scale, keepOpaque: false, fold: opaque);
        EndDrawing();
        DrawnLayers = _area.Layers;
        _textures.EndFrame();
    }

    /// <summary>Draws the scene as it is now at the canvas's own resolution and writes it as a PNG.</summary>
    public bool SaveCanvas(World world, string path)
    {
        var target = LoadRenderTexture((int)_canvas.X, (int)_canvas.Y);
        _world.Prepare(world);
        // Drawn the usual way: the window's copies are of the window's sizes.
        _copies.Enabled = false;
        BeginTextureMode(target);
        ClearBackground(Raylib_cs.Color.Black);
        DrawScene(world, Vector2.Zero, 1, keepOpaque: true, fold: StartsWithOpaqueCover(world));
        EndTextureMode();
        var image = LoadImageFromTexture(target.Texture);
        UnloadRenderTexture(target);
        // Render textures are stored upside down.
        ImageFlipVertical(ref image);
        return Export(image, path);
    }

    /// <summary>Writes what the window shows now (letterbox bars included) as a PNG.</summary>
    public static unsafe bool SaveWindow(string path)
    {
        // Every pixel of the window's frame buffer: LoadImageFromScreen multiplies the window's size by the
        // content scale, which reads past the buffer of a window already counted in pixels.
        var (width, height) = (GetRenderWidth(), GetRenderHeight());
        var pixels = Rlgl.ReadScreenPixels(width, height);
        return Export(new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }, path);
    }

    public void Dispose()
    {
        _fold.Dispose();
        _copies.Dispose();
        _outlined.Dispose();
        _font.Dispose();
        _textures.Dispose();
    }

    private bool StartsWithOpaqueCover(World world)
    {
        var canvases = world.UI.SortedCanvases();
        var drawnFirst = canvases.Count > 0 && (canvases[0].SortOrder < 0 || !_world.HasItemsUnderUI);
        return drawnFirst && _ui.StartsWithOpaqueCover(canvases[0]);
    }

    // The bars on the two free sides of the canvas; the canvas itself is about to be covered.
    private void ClearBars(Letterbox letterbox, Vector2 window)
    {
        var min = letterbox.Offset;
        var max = letterbox.Offset + letterbox.Size;
        if (min.X >= 1)
        {
            Clear(Vector2.Zero, new Vector2(min.X, window.Y));
            Clear(new Vector2(max.X, 0), new Vector2(window.X - max.X, window.Y));
        }
        if (min.Y >= 1)
        {
            Clear(Vector2.Zero, new Vector2(window.X, min.Y));
            Clear(new Vector2(0, max.Y), new Vector2(window.X, window.Y - max.Y));
        }
    }

    // A clear goes by the scissor rect: whole pixels, rounded outward so no seam is left.
    private void Clear(Vector2 at, Vector2 size)
    {
        var x0 = (int)MathF.Floor(at.X);
        var y0 = (int)MathF.Floor(at.Y);
        var x1 = (int)MathF.Ceiling(at.X + size.X);
        var y1 = (int)MathF.Ceiling(at.Y + size.Y);
        if (x1 <= x0 || y1 <= y0)
            return;
        BeginScissorMode(x0, y0, x1 - x0, y1 - y0);
        ClearBackground(_barColour);
        EndScissorMode();
        _area.Add((x1 - x0) * (y1 - y0));
    }

    // Drawing straight into the window rather than through a texture of the canvas saves a pass over
    // every pixel, which a software renderer feels most.
    private void DrawScene(World world, Vector2 origin, float scale, bool keepOpaque, bool fold)
    {
        // Into a texture, colours blend as usual but coverage only adds up, so the texture stays opaque
        // and translucent panels do not turn into holes. The window ignores its alpha and blends the
        // cheaper usual way.
        if (keepOpaque)
        {
            Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
            BeginBlendMode(BlendMode.CustomSeparate);
        }
        Rlgl.PushMatrix();
        Rlgl.Translatef(origin.X, origin.Y, 0);
        Rlgl.Scalef(scale, scale, 1);
        _clip.Begin(_canvas, origin, scale);
        var canvases = world.UI.SortedCanvases();
        var realTime = world.Clock.RealTimeSinceStartup;
        if (fold)
        {
            _ui.Scan();
            DrawLayers(canvases, realTime, withWorld: false);
            _ui.DrawFolded();
        }
        DrawLayers(canvases, realTime, withWorld: true);
        _ui.EndFrame();
        _clip.End();
        Rlgl.PopMatrix();
        if (keepOpaque)
            EndBlendMode();
    }

    // The flushes stand where the world is drawn even when it is not (a scan): a run of tints ends there either way.
    private void DrawLayers(IReadOnlyList<Engine.UI.Canvas> canvases, double realTime, bool withWorld)
    {
        var next = 0;
        for (; next < canvases.Count && canvases[next].SortOrder < 0; next++)
            _ui.Draw(canvases[next], realTime);
        _ui.Flush();
        if (withWorld)
            _world.Draw(_canvas);
        for (; next < canvases.Count; next++)
            _ui.Draw(canvases[next], realTime);
        _ui.Flush();
        if (withWorld)
            _world.DrawOverUI(_canvas);
    }

    private static bool Export(Image image, string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        bool written = ExportImage(image, full);
        UnloadImage(image);
        return written;
    }
}
