using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quorrin.Desktop.Rendering;

/// <summary>
/// An outlined text in one pass: each glyph's quad reads the glyph atlas and the outline atlas (the same
/// layout) at the same texel and lays the fill over the outline itself, so the text costs one quad and one
/// pass over its pixels per glyph instead of two. With coverage f of the fill and o of the outline, the
/// result a = f + o(1 - f), colour (fill·f + outline·o(1 - f)) / a, blended as usual, is what drawing the
/// outline and then the fill over it gives. The outline's colour comes with the vertices, the fill's as a
/// uniform.
/// </summary>
internal sealed class OutlinedGlyphs : IDisposable
{
    private const string FRAGMENT = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D outline;
        uniform vec4 fill;
        out vec4 finalColor;
        void main()
        {
            vec4 f = texture(texture0, fragTexCoord) * fill;
            vec4 o = texture(outline, fragTexCoord) * fragColor;
            float a = f.a + o.a * (1.0 - f.a);
            vec3 colour = (f.rgb * f.a + o.rgb * o.a * (1.0 - f.a)) / max(a, 1e-6);
            finalColor = vec4(colour, a);
        }
        """;

    private Shader _shader;
    private int _fillLocation = -1;
    private int _outlineLocation = -1;

    /// <summary>Starts drawing glyphs of the glyph atlas with their outline from <paramref name="outline"/>: draw them in the outline's colour.</summary>
    public void Begin(Texture2D outline, Raylib_cs.Color fill)
    {
        if (_fillLocation < 0)
        {
            // No vertex shader of its own: raylib's stands in.
            _shader = LoadShaderFromMemory(null!, FRAGMENT);
            _fillLocation = GetShaderLocation(_shader, "fill");
            _outlineLocation = GetShaderLocation(_shader, "outline");
        }
        BeginShaderMode(_shader);
        SetShaderValue(_shader, _fillLocation, new System.Numerics.Vector4(fill.R, fill.G, fill.B, fill.A) / 255f, ShaderUniformDataType.Vec4);
        // The second texture is bound for the batch being filled now; the end of the pass draws it.
        SetShaderValueTexture(_shader, _outlineLocation, outline);
    }

    public void End() => EndShaderMode();

    public void Dispose()
    {
        if (_fillLocation >= 0)
            UnloadShader(_shader);
    }
}
