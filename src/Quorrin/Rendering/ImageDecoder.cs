using System.Collections.Concurrent;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quorrin.Desktop.Rendering;

/// <summary>
/// Decodes pictures into upload-ready images off the main thread: one pixel format for all (a
/// software renderer builds one sampler per format) with their mipmaps made on the processor. At
/// start every picture of the assets folder is decoded in the background while the window opens and
/// the first scene is built, so the first frame only uploads them.
/// </summary>
internal sealed class ImageDecoder : IDisposable
{
    private readonly ConcurrentDictionary<string, Lazy<Image>> _pending = new(StringComparer.Ordinal);

    /// <summary>Starts decoding every .png under <paramref name="folder"/> in the background.</summary>
    public void PrefetchAll(string folder)
    {
        if (!Directory.Exists(folder))
            return;
        var files = Directory.GetFiles(folder, "*.png", SearchOption.AllDirectories);
        foreach (var file in files)
            _pending.TryAdd(Path.GetFullPath(file), new Lazy<Image>(() => Decode(file), LazyThreadSafetyMode.ExecutionAndPublication));
        var workers = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);
        Task.Run(() => Parallel.ForEach(_pending.Values, new ParallelOptions { MaxDegreeOfParallelism = workers }, lazy => _ = lazy.Value));
    }

    /// <summary>The decoded picture of a file (waiting for its decoding if it is under way); the caller owns it.</summary>
    public Image Take(string file)
    {
        var full = Path.GetFullPath(file);
        return _pending.TryRemove(full, out var lazy) ? lazy.Value : Decode(full);
    }

    public static Image Decode(string file) => Prepare(LoadImage(file));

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
            if (lazy.IsValueCreated)
                UnloadImage(lazy.Value);
        _pending.Clear();
    }
}
