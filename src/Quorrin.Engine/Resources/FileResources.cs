namespace Quorrin.Engine;

/// <summary>
/// Resources from the assets folder shipped beside the executable: sprites are .png, text is .csv,
/// .json or .txt, sounds are .wav. Paths may not leave the folder. Results are cached.
/// </summary>
public sealed class FileResources : IResources
{
    private readonly string _root;
    private readonly ILog _log;
    private readonly Dictionary<string, Sprite?> _sprites = new();
    private readonly Dictionary<string, TextAsset?> _texts = new();
    private readonly Dictionary<string, AudioClip?> _clips = new();

    public FileResources(string root, ILog log)
    {
        _root = Path.GetFullPath(root);
        _log = log;
    }

    public string Root => _root;

    /// <summary>The assets folder of the running program.</summary>
    public static string DefaultRoot => RootFor(AppContext.BaseDirectory);

    /// <summary>The assets folder beside a program, or, for a program in a macOS bundle (Contents/MacOS), the bundle's
    /// Contents/Resources/assets when it has one.</summary>
    public static string RootFor(string programFolder)
    {
        var folder = Path.TrimEndingDirectorySeparator(programFolder);
        if (Path.GetFileName(folder) == "MacOS" && Path.GetFileName(Path.GetDirectoryName(folder)) == "Contents")
        {
            var bundled = Path.Combine(Path.GetDirectoryName(folder)!, "Resources", "assets");
            if (Directory.Exists(bundled)) return bundled;
        }
        return Path.Combine(folder, "assets");
    }

    public Sprite? LoadSprite(string path) => Cached(_sprites, path, p =>
    {
        var file = Resolve(p, ".png");
        if (file is null) return NotFound<Sprite>(p);
        Span<byte> header = stackalloc byte[32];
        using var stream = File.OpenRead(file);
        var read = stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
        if (ImageInfo.TryGetSize(header[..read], out var w, out var h))
            return new Sprite(p, w, h);
        _log.Warning($"Picture {file} has a damaged header ({read} bytes read, no PNG or JPEG size in them); it is drawn as a plain shape.");
        return null;
    });

    public TextAsset? LoadText(string path) => Cached(_texts, path, p =>
    {
        var file = Resolve(p, ".csv", ".json", ".txt");
        return file is null ? NotFound<TextAsset>(p) : new TextAsset(Path.GetFileName(p), File.ReadAllText(file));
    });

    public AudioClip? LoadClip(string path) => Cached(_clips, path, p =>
    {
        var file = Resolve(p, ".wav");
        if (file is null) return NotFound<AudioClip>(p);
        var length = WavInfo.Length(file, out var problem);
        if (problem is not null)
            _log.Warning($"Sound {file} {problem}; its length is taken as 0.");
        return new AudioClip(p, length);
    });

    /// <summary>The file behind a resource path, or null; used by the renderer and the audio backend too.</summary>
    public string? Resolve(string path, params string[] extensions)
    {
        foreach (var extension in extensions)
        {
            var full = Path.GetFullPath(Path.Combine(_root, path + extension));
            if (!full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                return null;
            if (File.Exists(full))
                return full;
        }
        return null;
    }

    private T? Cached<T>(Dictionary<string, T?> cache, string path, Func<string, T?> load) where T : class
    {
        if (cache.TryGetValue(path, out var hit))
            return hit;
        T? value;
        try { value = load(path); }
        catch (IOException e)
        {
            _log.Warning($"Resource '{path}' could not be read: {e.Message}");
            value = null;
        }
        cache[path] = value;
        return value;
    }

    private T? NotFound<T>(string path) where T : class
    {
        _log.Warning($"Resource '{path}' not found.");
        return null;
    }
}
