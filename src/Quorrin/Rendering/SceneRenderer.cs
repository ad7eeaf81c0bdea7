using System.Numerics;
using Quorrin.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quorrin.Desktop.Rendering;

/// <summary>
/// Draws a frame. The scene is drawn in canvas units, scaled into a render texture the size the
/// canvas takes in the window (so a software renderer fills only the pixels that are shown, and
/// text is filtered once), then that texture is copied pixel for pixel between the letterbox bars.
/// Background canvases come first, then the world, then the other canvases in sort order.
/// It is made before the window opens, so that pictures and the font are prepared meanwhile.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly Vector2 _canvas;
    private readonly TextureCache _textures;
    private readonly FontAtlas _font;
    private readonly WorldRenderer _world;
    private readonly UIRenderer _ui;
    private readonly ClipStack _clip = new();
    private RenderTexture2D _target;

    public SceneRenderer(Vector2 canvas, FileResources files, ILog log)
    {
        _canvas = canvas;
        _textures = new TextureCache(files, log);
        _font = FontAtlas.Start(Path.Combine(files.Root, "Fonts"), log);
        _world = new WorldRenderer(_textures);
        _ui = new UIRenderer(new ImageDrawer(_textures), new TextDrawer(_font), _clip);
    }

    public void Draw(World world, Letterbox letterbox)
    {
        _font.Update();
        var origin = new Vector2(MathF.Round(letterbox.Offset.X), MathF.Round(letterbox.Offset.Y));
        var size = new Vector2(MathF.Max(1, MathF.Round(letterbox.Size.X)), MathF.Max(1, MathF.Round(letterbox.Size.Y)));
        if (_target.Texture.Width != (int)size.X || _target.Texture.Height != (int)size.Y)
        {
            if (_target.Id != 0) UnloadRenderTexture(_target);
            _target = LoadRenderTexture((int)size.X, (int)size.Y);
        }
        DrawScene(world, _target);

        BeginDrawing();
        ClearBackground(Raylib_cs.Color.Black);
        // Render textures are stored upside down: the negative source height turns them back.
        DrawTextureRec(_target.Texture, new Rectangle(0, 0, size.X, -size.Y), origin, Raylib_cs.Color.White);
        EndDrawing();

        _textures.EndFrame();
    }

    /// <summary>Draws the scene as it is now at the canvas's own resolution and writes it as a PNG.</summary>
    public bool SaveCanvas(World world, string path)
    {
        var target = LoadRenderTexture((int)_canvas.X, (int)_canvas.Y);
        DrawScene(world, target);
        var image = LoadImageFromTexture(target.Texture);
        UnloadRenderTexture(target);
        ImageFlipVertical(ref image);
        return Export(image, path);
    }

    /// <summary>Writes what the window shows now (letterbox bars included) as a PNG.</summary>
    public static bool SaveWindow(string path) => Export(LoadImageFromScreen(), path);

    public void Dispose()
    {
        _font.Dispose();
        _textures.Dispose();
        if (_target.Id != 0)
            UnloadRenderTexture(_target);
    }

    private void DrawScene(World world, RenderTexture2D target)
    {
        var scale = new Vector2(target.Texture.Width / _canvas.X, target.Texture.Height / _canvas.Y);
        BeginTextureMode(target);
        ClearBackground(Raylib_cs.Color.Black);
        Rlgl.PushMatrix();
        Rlgl.Scalef(scale.X, scale.Y, 1);
        _clip.Begin(_canvas, scale);
        var canvases = world.UI.SortedCanvases();
        var realTime = world.Clock.RealTimeSinceStartup;
        var next = 0;
        for (; next < canvases.Count && canvases[next].SortOrder < 0; next++)
            _ui.Draw(canvases[next], realTime);
        _world.Draw(world, _canvas);
        for (; next < canvases.Count; next++)
            _ui.Draw(canvases[next], realTime);
        Rlgl.PopMatrix();
        EndTextureMode();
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
