using Quorrin.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quorrin.Desktop.Rendering;

/// <summary>
/// The game's font: the TrueType file in assets/Fonts rasterised at a large size and scaled down
/// with filtering. raylib draws only the characters an atlas was made with, so it starts with
/// Latin-1 and the symbols the game writes, and is made again when a text brings a character it
/// has not been asked for yet (a leaderboard name, say). Rasterising runs on a worker thread; the
/// main thread only uploads the finished atlas, so neither the start nor a new name stalls a frame.
/// Beside the glyphs it bakes their outline into a second atlas of the same layout, so an outlined
/// text costs two passes over its pixels rather than one per offset copy.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    public const int BASE_SIZE = 96;

    /// <summary>The outline's thickness as a share of the text's size.</summary>
    public const float OUTLINE_SHARE = 0.06f;

    // Room around each glyph for its outline, so that no outline reaches a neighbour's rect.
    private const int PADDING = 8;

    private static readonly int[] _symbols = [0x2022, 0x2026, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x2715, 0x25B6, 0x25C0];

    private string? _file;
    private readonly ILog _log;
    private readonly SortedSet<int> _codepoints = new();
    private readonly Dictionary<int, float> _advances = new();
    private readonly Dictionary<int, float> _quadAreas = new();
    private float _fallbackAdvance;
    private float _fallbackQuadArea;
    private bool _pending;
    private Task<(Raster? Raster, string? Problem)>? _building;
    private Font _font;
    private Font _outline;
    private bool _ownsFont;

    private FontAtlas(string? file, ILog log)
    {
        _file = file;
        _log = log;
        for (var c = 32; c <= 126; c++) _codepoints.Add(c);
        for (var c = 160; c <= 255; c++) _codepoints.Add(c);
        foreach (var c in _symbols) _codepoints.Add(c);
    }

    /// <summary>The font to draw with; valid after the first <see cref="Update"/>.</summary>
    public Font Font => _font;

    /// <summary>The same glyphs, each its outline ring filled in; drawn under <see cref="Font"/>.</summary>
    public Font Outline => _outline;

    /// <summary>Area in font units² that each glyph's quad covers when drawn (its rect and padding).</summary>
    public float QuadArea(int codepoint) => _quadAreas.TryGetValue(codepoint, out var area) ? area : _fallbackQuadArea;

    /// <summary>Changes whenever another atlas is installed; layouts measured before are stale.</summary>
    public int Version { get; private set; }

    /// <summary>Starts rasterising the first .ttf or .otf (by name) of the folder; raylib's own small font when there is none.</summary>
    public static FontAtlas Start(string fontsFolder, ILog log)
    {
        var file = Directory.Exists(fontsFolder)
            ? Directory.EnumerateFiles(fontsFolder)
                .Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
                .Order(StringComparer.Ordinal)
                .FirstOrDefault()
            : null;
        if (file is null)
            log.Warning($"Renderer: no font in {fontsFolder}; texts use raylib's small built-in font.");
        var atlas = new FontAtlas(file, log);
        atlas.StartBuild();
        return atlas;
    }

    /// <summary>The advance of a character at <see cref="BASE_SIZE"/>, as raylib measures it.</summary>
    public float Advance(int codepoint) => _advances.TryGetValue(codepoint, out var advance) ? advance : _fallbackAdvance;

    /// <summary>Notes the characters of a text; new ones go into the next atlas.</summary>
    public void Require(string text)
    {
        for (var i = 0; i < text.Length;)
        {
            i += TextLayout.Next(text, i, out var rune);
            if (rune.Value >= 32 && _codepoints.Add(rune.Value))
                _pending = true;
        }
    }

    /// <summary>
    /// On the main thread, before a frame is drawn: installs a finished atlas (waiting for the first
    /// one) and starts the next if texts asked for new characters.
    /// </summary>
    public void Update()
    {
        if (_building is { } building && (building.IsCompleted || Version == 0))
        {
            _building = null;
            Install(building.Result.Raster, building.Result.Problem);
        }
        if (_pending && _building is null)
        {
            _pending = false;
            StartBuild();
        }
    }

    public void Dispose()
    {
        if (_building is { } building)
            building.Result.Raster?.Free();
        Unload();
    }

    private void StartBuild()
    {
        if (_file is null)
        {
            _building = Task.FromResult<(Raster?, string?)>((null, null));
            return;
        }
        var file = _file;
        var codepoints = _codepoints.ToArray();
        _building = Task.Run(() => Raster.Of(file, codepoints));
    }

    private void Install(Raster? raster, string? problem)
    {
        Unload();
        if (raster is null)
        {
            if (problem is not null)
            {
                _log.Warning($"Renderer: the font {_file} is not used: {problem}; texts use raylib's small built-in font.");
                // Once refused, never handed over again, whatever characters are asked for later.
                _file = null;
            }
            _font = GetFontDefault();
            _outline = _font;
            _ownsFont = false;
        }
        else
        {
            _font = new Font
            {
                BaseSize = BASE_SIZE,
                GlyphCount = raster.Count,
                GlyphPadding = PADDING,
                Glyphs = raster.Glyphs,
                Recs = raster.Recs,
                Texture = LoadTextureFromImage(raster.Atlas),
            };
            UnloadImage(raster.Atlas);
            _outline = _font with { Texture = LoadTextureFromImage(raster.OutlineAtlas) };
            UnloadImage(raster.OutlineAtlas);
            _ownsFont = true;
            // Plain shapes keep raylib's 1-pixel white texture: a software renderer fills from it far
            // faster than from a filtered atlas, and filling, not the count of draws, is what costs there.
            SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
            SetTextureFilter(_outline.Texture, TextureFilter.Trilinear);
        }
        ReadAdvances();
        Version++;
    }

    private void ReadAdvances()
    {
        _advances.Clear();
        _quadAreas.Clear();
        var scale = (float)BASE_SIZE / _font.BaseSize;
        for (var i = 0; i < _font.GlyphCount; i++)
        {
            var glyph = _font.Glyphs[i];
            var rec = _font.Recs[i];
            var advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width + glyph.OffsetX;
            _advances[glyph.Value] = advance * scale;
            // raylib draws no quad for a space.
            _quadAreas[glyph.Value] = glyph.Value is ' ' or '\t' ? 0 : (rec.Width + 2 * _font.GlyphPadding) * (rec.Height + 2 * _font.GlyphPadding) * scale * scale;
        }
        // raylib draws '?' for a character the atlas lacks.
        _fallbackAdvance = _advances.GetValueOrDefault('?', BASE_SIZE * 0.5f);
        _fallbackQuadArea = _quadAreas.GetValueOrDefault('?', BASE_SIZE * BASE_SIZE * 0.5f);
    }

    private void Unload()
    {
        if (_ownsFont)
        {
            UnloadTexture(_outline.Texture);
            UnloadFont(_font);
        }
        _font = default;
        _outline = default;
        _ownsFont = false;
    }

    /// <summary>Glyphs and their atlas image, made without the window; raylib owns the memory.</summary>
    private sealed class Raster
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public int Count;
        public Image Atlas;
        public Image OutlineAtlas;

        /// <summary>The glyphs, or why the file is not handed to the native rasteriser or what it made of it.</summary>
        public static (Raster?, string?) Of(string file, int[] codepoints)
        {
            byte[] data;
            try { data = File.ReadAllBytes(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return (null, $"it cannot be read ({e.Message})"); }
            if (FontFileCheck.Problem(data, BASE_SIZE) is { } problem)
                return (null, problem);
            fixed (byte* bytes = data)
            fixed (int* points = codepoints)
            {
                var glyphs = LoadFontData(bytes, data.Length, BASE_SIZE, points, codepoints.Length, FontType.Default);
                if (glyphs is null)
                    return (null, "the rasteriser could not read it");
                Rectangle* recs = null;
                var atlas = GenImageFontAtlas(glyphs, &recs, codepoints.Length, BASE_SIZE, PADDING, 0);
                // One pixel format for every texture, mipmaps made here rather than by the renderer.
                atlas = ImageDecoder.Prepare(atlas);
                var outline = ImageDecoder.Prepare(OutlineImage.Of(atlas, OUTLINE_SHARE * BASE_SIZE));
                return (new Raster { Glyphs = glyphs, Recs = recs, Count = codepoints.Length, Atlas = atlas, OutlineAtlas = outline }, null);
            }
        }

        public void Free()
        {
            UnloadFontData(Glyphs, Count);
            MemFree(Recs);
            UnloadImage(Atlas);
            UnloadImage(OutlineAtlas);
        }
    }
}
