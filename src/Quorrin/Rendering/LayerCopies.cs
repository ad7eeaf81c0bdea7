using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quorrin.Desktop.Rendering;

/// <summary>
/// An opaque, untinted picture drawn as a layer (a background) is drawn from a copy of itself made at
/// its size on the target, filtered once as it would be every frame, and then copied texel for pixel onto
/// whole pixels: a fragment step that only reads its texel, sampled nearest, with blending off. A
/// software renderer fills a window that way in less than half the time of its usual filtered, tinted
/// fill. Under tints folded into what they cover, the copy is made through the fold, so it holds the
/// colours the fold would give it; until there is one (under a fading flash, which asks for a new one every
/// frame) the plain copy is drawn through the fold. A copy is made before a frame once two frames in a row
/// have asked for it (those draw the usual way) and is let go when a frame draws without it. A picture sliding by parts of a pixel moves by whole ones.
/// </summary>
internal sealed class LayerCopies : IDisposable
{
    private const string FRAGMENT = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord);
        }
        """;

    private readonly record struct Key(uint Picture, int PictureWidth, int PictureHeight, int Width, int Height, Vector4? Fold);

    private readonly CoverFold _fold;
    private readonly Dictionary<Key, Texture2D> _copies = new();
    private readonly HashSet<Key> _used = new();
    private Dictionary<Key, Texture2D> _wanted = new();
    private Dictionary<Key, Texture2D> _wantedBefore = new();
    private readonly List<Key> _unused = new();
    private Shader _shader;
    private bool _loaded;

    public LayerCopies(CoverFold fold) => _fold = fold;

    /// <summary>Whether this frame draws from copies (not into a render texture of the canvas's own size).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Target pixels per unit of the frame's drawing: 1, or more where the window system scales the window up.</summary>
    public float PixelRatio { get; set; } = 1;

    /// <summary>
    /// The whole pixels a picture drawn at <paramref name="min"/> with <paramref name="size"/> (the frame's
    /// units, as placed on the target) in <paramref name="color"/> is copied onto: its corner and its size
    /// rounded. None when it is tinted (a copy shows its own colours) or covers no pixel.
    /// </summary>
    public static (int X, int Y, int Width, int Height)? PixelRect(Vector2 min, Vector2 size, float pixelRatio, Raylib_cs.Color color)
    {
        var (corner, pixels) = (min * pixelRatio, size * pixelRatio);
        var rect = ((int)MathF.Round(corner.X), (int)MathF.Round(corner.Y), (int)MathF.Round(pixels.X), (int)MathF.Round(pixels.Y));
        return color is { R: 255, G: 255, B: 255, A: 255 } && rect.Item3 > 0 && rect.Item4 > 0 ? rect : null;
    }

    /// <summary>
    /// Draws the whole <paramref name="picture"/> at this target rect from its copy, if there is one of that
    /// size; otherwise asks for one before the next frame and draws nothing. Blending is the caller's to switch off.
    /// </summary>
    public bool TryDraw(Texture2D picture, Vector2 min, Vector2 size, Raylib_cs.Color color, ClipStack clip)
    {
        if (!Enabled || PixelRect(min, size, PixelRatio, color) is not var (x, y, width, height))
            return false;
        var key = new Key(picture.Id, picture.Width, picture.Height, width, height, _fold.Current);
        var dest = new Rectangle(clip.ToCanvas(new Vector2(x, y) / PixelRatio), new Vector2(width, height) / PixelRatio / clip.Scale);
        if (!_copies.TryGetValue(key, out var copy))
        {
            _wanted[key] = picture;
            // Under tints not yet made into a copy (a flash fading): the plain copy through the fold.
            if (key.Fold is null || !_copies.TryGetValue(key with { Fold = null }, out var plain))
                return false;
            _used.Add(key with { Fold = null });
            DrawTexturePro(plain, new Rectangle(0, 0, width, height), dest, Vector2.Zero, 0, Raylib_cs.Color.White);
            return true;
        }
        _used.Add(key);
        if (!_loaded)
        {
            // No vertex shader of its own: raylib's stands in.
            _shader = LoadShaderFromMemory(null!, FRAGMENT);
            _loaded = true;
        }
        BeginShaderMode(_shader);
        DrawTexturePro(copy, new Rectangle(0, 0, width, height), dest, Vector2.Zero, 0, Raylib_cs.Color.White);
        EndShaderMode();
        _fold.Resume();
        return true;
    }

    /// <summary>Before a frame's drawing: makes the copies the last two frames asked for and lets go of those the last did not draw.</summary>
    public void Prepare()
    {
        _unused.Clear();
        foreach (var key in _copies.Keys)
            if (!_used.Contains(key))
                _unused.Add(key);
        foreach (var key in _unused)
        {
            UnloadTexture(_copies[key]);
            _copies.Remove(key);
        }
        _used.Clear();
        foreach (var (key, picture) in _wanted)
            if (_wantedBefore.ContainsKey(key))
                _copies[key] = Make(picture, key);
        (_wantedBefore, _wanted) = (_wanted, _wantedBefore);
        _wanted.Clear();
    }

    public void Dispose()
    {
        foreach (var copy in _copies.Values)
            UnloadTexture(copy);
        _copies.Clear();
        if (_loaded)
            UnloadShader(_shader);
    }

    // The picture drawn into a texture of the copy's size with its own filtering (and the fold), upside
    // down: a render texture is stored bottom row first, so the copy reads top row first like any picture.
    private Texture2D Make(Texture2D picture, Key copy)
    {
        var (width, height) = (copy.Width, copy.Height);
        void Draw() => DrawTexturePro(picture, new Rectangle(0, 0, picture.Width, -picture.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0, Raylib_cs.Color.White);
        var target = LoadRenderTexture(width, height);
        BeginTextureMode(target);
        Rlgl.DisableColorBlend();
        if (copy.Fold is { } fold)
            _fold.DrawFolded(fold, Draw);
        else
            Draw();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        EndTextureMode();
        // The frame buffer and its depth go; the texture stays.
        Rlgl.UnloadFramebuffer(target.Id);
        SetTextureFilter(target.Texture, TextureFilter.Point);
        SetTextureWrap(target.Texture, TextureWrap.Clamp);
        return target.Texture;
    }
}
