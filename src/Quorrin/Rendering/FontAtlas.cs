using System.Text;
using Quorrin.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quorrin.Desktop.Rendering;

/// <summary>
/// The game's font: the TrueType file in assets/Fonts rasterised once at a large size and scaled
/// down with filtering. raylib draws only the characters it was loaded with, so the atlas starts
/// with Latin-1 and the symbols the game writes, and is rebuilt between frames when a text brings
/// a character it has not been asked for yet (a leaderboard name, say).
/// </summary>
internal sealed class FontAtlas : IDisposable
{
    public const int BaseSize = 96;

    private static readonly int[] Symbols = [0x2022, 0x2026, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x2715, 0x25B6, 0x25C0];

    private readonly string? _file;
    private readonly ILog _log;
    private readonly SortedSet<int> _codepoints = new();
    private readonly Dictionary<int, float> _advances = new();
    private float _fallbackAdvance;
    private bool _pending;
    private Font _font;

    private FontAtlas(string? file, ILog log)
    {
        _file = file;
        _log = log;
        for (var c = 32; c <= 126; c++) _codepoints.Add(c);
        for (var c = 160; c <= 255; c++) _codepoints.Add(c);
        foreach (var c in Symbols) _codepoints.Add(c);
    }

    public Font Font => _font;

    /// <summary>Changes whenever the atlas is rebuilt; layouts measured before are stale.</summary>
    public int Version { get; private set; }

    /// <summary>Loads the font of the assets folder (its first .ttf or .otf by name), or raylib's own when there is none.</summary>
    public static FontAtlas Load(string fontsFolder, ILog log)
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
        atlas.Build();
        return atlas;
    }

    /// <summary>The advance of a character at <see cref="BaseSize"/>, as raylib measures it.</summary>
    public float Advance(int codepoint) => _advances.TryGetValue(codepoint, out var advance) ? advance : _fallbackAdvance;

    /// <summary>Notes the characters of a text; new ones are added to the atlas before the next frame.</summary>
    public void Require(string text)
    {
        for (var i = 0; i < text.Length;)
        {
            i += TextLayout.Next(text, i, out var rune);
            if (rune.Value >= 32 && _codepoints.Add(rune.Value))
                _pending = true;
        }
    }

    /// <summary>Rebuilds the atlas if texts asked for new characters; called between frames.</summary>
    public void ApplyPending()
    {
        if (!_pending)
            return;
        _pending = false;
        Unload();
        Build();
    }

    public void Dispose() => Unload();

    private void Build()
    {
        if (_file is null)
            _font = GetFontDefault();
        else
        {
            var codepoints = _codepoints.ToArray();
            _font = LoadFontEx(_file, BaseSize, codepoints, codepoints.Length);
            if (!IsFontValid(_font))
            {
                _log.Warning($"Renderer: the font {_file} cannot be loaded; texts use raylib's small built-in font.");
                _font = GetFontDefault();
            }
            else
            {
                GenTextureMipmaps(ref _font.Texture);
                SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
                // raylib leaves a white corner in every atlas it makes: plain shapes drawn from it
                // share the texts' texture, so labels and the rects under them batch together.
                var atlas = _font.Texture;
                SetShapesTexture(atlas, new Rectangle(atlas.Width - 2, atlas.Height - 2, 1, 1));
            }
        }
        ReadAdvances();
        Version++;
    }

    private unsafe void ReadAdvances()
    {
        _advances.Clear();
        var scale = (float)BaseSize / _font.BaseSize;
        for (var i = 0; i < _font.GlyphCount; i++)
        {
            var glyph = _font.Glyphs[i];
            var advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : _font.Recs[i].Width + glyph.OffsetX;
            _advances[glyph.Value] = advance * scale;
        }
        // raylib draws '?' for a character the atlas lacks.
        _fallbackAdvance = _advances.GetValueOrDefault('?', BaseSize * 0.5f);
    }

    private void Unload()
    {
        if (_file is not null && _font.Texture.Id != GetFontDefault().Texture.Id && IsFontValid(_font))
            UnloadFont(_font);
        _font = default;
    }
}
