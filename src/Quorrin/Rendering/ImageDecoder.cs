using System.Collections.Concurrent;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quorrin.Desktop.Rendering;

/// <summary>
/// Decodes pictures into upload-ready images off the main thread: one pixel format for all (a
/// software renderer builds one sampler per format) with their mipmaps made on the processor. At
/// start every picture of the assets folder is decoded in the background while the window opens and
/// the first scene is built, so the first frame only uploads them. A file whose header is damaged, or that
/// claims more than <see cref="MAX_ASSET_PIXELS"/>, is never decoded.
/// </summary>
internal sealed class ImageDecoder : IDisposable
{
    /// <summary>Four times the largest picture the game ships; a header that claims more is damage, not art.</summary>
    public const long MAX_ASSET_PIXELS = 2048L * 2048;

    /// <summary>A decoded picture, or why there is none (the image is then invalid).</summary>
    public readonly record struct Decoded(Image Image, string? Problem);

    private readonly ConcurrentDictionary<string, Lazy<Decoded>> _pending = new(StringComparer.Ordinal);

    /// <summary>Starts decoding every .png under <paramref name="folder"/> in the background.</summary>
    public void PrefetchAll(string folder)
    {
        if (!Directory.Exists(folder))
            return;
        var files = Directory.GetFiles(folder, "*.png", SearchOption.AllDirectories);
        foreach (var file in files)
            _pending.TryAdd(Path.GetFullPath(file), new Lazy<Decoded>(() => Decode(file), LazyThreadSafetyMode.ExecutionAndPublication));
        var workers = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);
        Task.Run(() => Parallel.ForEach(_pending.Values, new ParallelOptions { MaxDegreeOfParallelism = workers }, lazy => _ = lazy.Value));
    }

    /// <summary>The decoded picture of a file (waiting for its decoding if it is under way); the caller owns it.</summary>
    public Decoded Take(string file)
    {
        var full = Path.GetFullPath(file);
        return _pending.TryRemove(full, out var lazy) ? lazy.Value : Decode(full);
    }

    public static Decoded Decode(string file) =>
        PictureBytes.Load(file, MAX_ASSET_PIXELS, out var image) is { } problem ? new Decoded(image, problem) : new Decoded(Prepare(image), null);

    public static Image Prepare(Image image)
    {
        if (!IsImageValid(image))
            return image;
        ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        ImageMipmaps(ref image);
        return image;
    }

    public void Dispose()
    {
        foreach (var lazy in _pending.Values)
            if (lazy.IsValueCreated && lazy.Value.Problem is null)
                UnloadImage(lazy.Value.Image);
        _pending.Clear();
    }
}
