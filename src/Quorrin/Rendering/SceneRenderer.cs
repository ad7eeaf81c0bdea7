using System.Numerics;
using Quorrin.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quorrin.Desktop.Rendering;

/// <summary>
/// Draws a frame: the scene in canvas units, scaled and placed between the letterbox bars of the
/// window and clipped to them. Background canvases come first, then the world, then the other
/// canvases in sort order. A screenshot of the canvas draws the same scene once more into a render
/// texture of the canvas's own size. The renderer is made before the window opens, so that pictures
/// and the font are prepared meanwhile.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly Vector2 _canvas;
    private readonly TextureCache _textures;
    private readonly FontAtlas _font;
    private readonly WorldRenderer _world;
    private readonly UIRenderer _ui;
    private readonly ClipStack _clip = new();

    public SceneRenderer(Vector2 canvas, FileResources files, ILog log)
    {
        _canvas = canvas;
        _textures = new TextureCache(files, log);
        _font = FontAtlas.Start(Path.Combine(files.Root, "Fonts"), log);
        _world = new WorldRenderer(_textures);
        _ui = new UIRenderer(new ImageDrawer(_textures), new TextDrawer(_font), _clip);
    }

    /// <summary>Widths of text in the drawn font.</summary>
    public Engine.UI.ITextMeasure TextMeasure => new FontTextMeasure(_font);

    public void Draw(World world, Letterbox letterbox)
    {
        _font.Update();
        BeginDrawing();
        ClearBackground(Raylib_cs.Color.Black);
        DrawScene(world, letterbox.Offset, letterbox.Scale, keepOpaque: false);
        EndDrawing();
        _textures.EndFrame();
    }

    /// <summary>Draws the scene as it is now at the canvas's own resolution and writes it as a PNG.</summary>
    public bool SaveCanvas(World world, string path)
    {
        var target = LoadRenderTexture((int)_canvas.X, (int)_canvas.Y);
        BeginTextureMode(target);
        ClearBackground(Raylib_cs.Color.Black);
        DrawScene(world, Vector2.Zero, 1, keepOpaque: true);
        EndTextureMode();
        var image = LoadImageFromTexture(target.Texture);
        UnloadRenderTexture(target);
        // Render textures are stored upside down.
        ImageFlipVertical(ref image);
        return Export(image, path);
    }

    /// <summary>Writes what the window shows now (letterbox bars included) as a PNG.</summary>
    public static bool SaveWindow(string path) => Export(LoadImageFromScreen(), path);

    public void Dispose()
    {
        _font.Dispose();
        _textures.Dispose();
    }

    // Drawing straight into the window rather than through a texture of the canvas saves a pass over
    // every pixel, which a software renderer feels most.
    private void DrawScene(World world, Vector2 origin, float scale, bool keepOpaque)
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
        var next = 0;
        for (; next < canvases.Count && canvases[next].SortOrder < 0; next++)
            _ui.Draw(canvases[next], realTime);
        _world.Draw(world, _canvas);
        for (; next < canvases.Count; next++)
            _ui.Draw(canvases[next], realTime);
        _world.DrawOverUI(_canvas);
        _clip.End();
        Rlgl.PopMatrix();
        if (keepOpaque)
            EndBlendMode();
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
