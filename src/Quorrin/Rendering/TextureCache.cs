using Quorrin.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quorrin.Desktop.Rendering;

/// <summary>How a texture is sampled: the UI's pictures as they are, the world's with mipmaps.</summary>
internal enum Sampling
{
    /// <summary>Bilinear, no mipmaps: nine-slices squeezed in one direction stay sharp in the other.</summary>
    Interface,

    /// <summary>Trilinear over mipmaps: particles, which shrink and grow all their lives, change smoothly.</summary>
    World,

    /// <summary>
    /// Each mipmap its own bilinear texture, the one nearest the size drawn picked per draw
    /// (<see cref="MipLevel"/>): sprites, drawn at steady sizes, look as they would over mipmaps, and a
    /// software renderer samples one level without mipmaps at little more than half the cost.
    /// </summary>
    Levels,

    /// <summary>As <see cref="Levels"/>, each level repeating down its height: a sprite tiled down its height is one quad.</summary>
    Tiles,
}

/// <summary>
/// Textures for sprites, loaded on first use: resources by path from the assets folder, run-time
/// pictures (downloaded avatars, always UI) from their encoded bytes. A picture that cannot be loaded
/// is remembered as missing (logged once). Run-time pictures are decoded on a worker, one at a time,
/// and have no texture until their decoding is done; they are unloaded when not drawn for a while and
/// when their sum outgrows <see cref="ENCODED_BUDGET_BYTES"/>, since a refreshed leaderboard brings new
/// ones each time. Which pictures are wholly opaque is noted on upload, so that they can be drawn
/// without blending.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private const long ENCODED_IDLE_FRAMES = 600;

    /// <summary>Room for 64 avatars at their largest.</summary>
    public const long ENCODED_BUDGET_BYTES = 64L * RunTimePicture.MAX_SIDE * RunTimePicture.MAX_SIDE * 4;

    private readonly FileResources _files;
    private readonly ILog _log;
    private readonly ImageDecoder _decoder = new();
    private readonly Dictionary<(string Path, Sampling Sampling), Texture2D> _byPath = new();
    private readonly HashSet<uint> _opaque = new();
    // Every level's texture of a picture uploaded as levels, by its full-size texture.
    private readonly Dictionary<uint, Texture2D[]> _levels = new();
    // When each was last drawn is the budget's to keep.
    private readonly Dictionary<Sprite, Texture2D> _encoded = new(ReferenceEqualityComparer.Instance);
    private readonly List<Sprite> _idle = new();
    private readonly Dictionary<Sprite, Task<(Image Image, string? Refusal)>> _decoding = new(ReferenceEqualityComparer.Instance);
    private readonly TextureBudget<Sprite> _budget = new(ENCODED_BUDGET_BYTES);

    // One decoding at a time: a screenful of large pictures must not take every core, nor the memory of all at once.
    private readonly PictureWorker _pictureWorker = new();
    private long _frame;

    /// <summary>Starts decoding the assets' sprites in the background; no window is needed yet.</summary>
    public TextureCache(FileResources files, ILog log)
    {
        _files = files;
        _log = log;
        _decoder.PrefetchAll(Path.Combine(files.Root, "Sprites"));
    }

    /// <summary>The sprite's texture; false when it has none (draw a plain shape instead).</summary>
    public bool TryGet(Sprite sprite, Sampling sampling, out Texture2D texture)
    {
        if (sprite.Encoded is { } bytes)
        {
            if (_encoded.TryGetValue(sprite, out texture))
            {
                _budget.Touch(sprite, _frame);
            }
            else
            {
                texture = FromDecoding(sprite, bytes);
            }
        }
        else if (!_byPath.TryGetValue((sprite.Path, sampling), out texture))
        {
            texture = FromFile(sprite.Path, sampling);
            _byPath[(sprite.Path, sampling)] = texture;
        }
        return texture.Id != 0;
    }

    /// <summary>The texture of the picture's mipmap level nearest a size drawn, in target pixels (for <see cref="Sampling.Levels"/>).</summary>
    public Texture2D LevelFor(Texture2D picture, System.Numerics.Vector2 pixels)
        => _levels.TryGetValue(picture.Id, out var levels) ? levels[MipLevel.For(new(picture.Width, picture.Height), pixels, levels.Length)] : picture;

    /// <summary>Whether every pixel of the texture is fully opaque.</summary>
    public bool IsOpaque(Texture2D texture) => _opaque.Contains(texture.Id);

    /// <summary>Called once per drawn frame.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % ENCODED_IDLE_FRAMES != 0)
            return;
        _budget.UsedBefore(_frame - ENCODED_IDLE_FRAMES, _idle);
        foreach (var sprite in _idle)
            Forget(sprite);
        _idle.Clear();
    }

    /// <summary>Whether the sprite's picture is still being decoded: nothing is drawn for it yet.</summary>
    public bool IsDecoding(Sprite sprite) => _decoding.ContainsKey(sprite);

    public void Dispose()
    {
        _pictureWorker.Dispose();
        foreach (var decoding in _decoding.Values)
            if (decoding.Result.Refusal is null)
                UnloadImage(decoding.Result.Image);
        _decoding.Clear();
        _decoder.Dispose();
        foreach (var texture in _byPath.Values) UnloadIfLoaded(texture);
        foreach (var texture in _encoded.Values) UnloadIfLoaded(texture);
        _byPath.Clear();
        _encoded.Clear();
    }

    private Texture2D FromFile(string path, Sampling sampling)
    {
        var file = _files.Resolve(path, ".png");
        if (file is null)
        {
            _log.Warning($"Renderer: sprite '{path}' has no picture under {_files.Root}.");
            return default;
        }
        var (image, problem) = _decoder.Take(file);
        if (problem is not null)
        {
            _log.Warning($"Renderer: the picture {file} of sprite '{path}' is not used: {problem}.");
            return default;
        }
        return Upload(image, sampling);
    }

    // Starts the decoding on first sight; uploads once it is done. Until then the sprite has no texture.
    private Texture2D FromDecoding(Sprite sprite, byte[] bytes)
    {
        if (!_decoding.TryGetValue(sprite, out var decoding))
        {
            _decoding[sprite] = _pictureWorker.Run(
                () => (RunTimePicture.Decode(bytes, out var image) is { } refusal ? (default(Image), refusal) : (image, (string?)null)));
            return default;
        }
        if (!decoding.IsCompleted)
            return default;
        _decoding.Remove(sprite);
        var (image, refusal) = decoding.Result;
        Texture2D texture = default;
        if (refusal is not null)
            _log.Warning($"Renderer: the picture of sprite '{sprite.Path}' is not shown: {refusal}.");
        else
            texture = Upload(image, Sampling.Interface);
        _encoded[sprite] = texture;
        foreach (var evicted in _budget.Add(sprite, texture.Id == 0 ? 0 : (long)texture.Width * texture.Height * 4, _frame))
            Forget(evicted);
        return texture;
    }

    private void Forget(Sprite sprite)
    {
        UnloadIfLoaded(_encoded[sprite]);
        _encoded.Remove(sprite);
        _budget.Remove(sprite);
    }

    private Texture2D Upload(Image image, Sampling sampling)
    {
        Texture2D texture;
        if (sampling is Sampling.Levels or Sampling.Tiles)
        {
            var levels = new Texture2D[Math.Max(1, image.Mipmaps)];
            for (var i = 0; i < levels.Length; i++)
            {
                levels[i] = Plain(LoadTextureFromImage(Level(image, i)), TextureFilter.Bilinear);
                if (sampling == Sampling.Tiles)
                    Rlgl.TextureParameters(levels[i].Id, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_REPEAT);
            }
            texture = levels[0];
            _levels[texture.Id] = levels;
        }
        else
        {
            // The decoded image holds its mipmaps after the full picture; the interface takes the picture alone.
            texture = Plain(LoadTextureFromImage(sampling == Sampling.World ? image : image with { Mipmaps = 1 }),
                sampling == Sampling.World ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        }
        if (Opaque(image))
            _opaque.Add(texture.Id);
        UnloadImage(image);
        return texture;
    }

    private static Texture2D Plain(Texture2D texture, TextureFilter filter)
    {
        SetTextureFilter(texture, filter);
        // Clamped, so that filtering does not pull the opposite edge into a border.
        SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    // One mipmap of a decoded image.
    private static unsafe Image Level(Image image, int level)
    {
        var (offset, width, height) = MipLevel.Layout(image.Width, image.Height, level);
        return image with { Data = (byte*)image.Data + offset, Width = width, Height = height, Mipmaps = 1 };
    }

    private void UnloadIfLoaded(Texture2D texture)
    {
        if (texture.Id == 0)
            return;
        if (_levels.Remove(texture.Id, out var levels))
            foreach (var level in levels[1..])
                UnloadTexture(level);
        _opaque.Remove(texture.Id);
        UnloadTexture(texture);
    }

    // The full-size level of an eight-bit RGBA image (as the decoder makes every picture).
    private static unsafe bool Opaque(Image image)
    {
        if (image.Format != PixelFormat.UncompressedR8G8B8A8)
            return false;
        var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
        for (var i = 3; i < pixels.Length; i += 4)
            if (pixels[i] != 255)
                return false;
        return true;
    }
}
