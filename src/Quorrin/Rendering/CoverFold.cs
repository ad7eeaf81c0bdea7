using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quorrin.Desktop.Rendering;

/// <summary>
/// Tints over the whole canvas (a dim, a flash) laid over an opaque canvas cost a pass over every
/// pixel each. Instead, everything drawn under them has its colour changed as the tints would change
/// it (colour × what shows through + their premultiplied colour) in the fragment shader, and the tints
/// themselves are not drawn. Blending is linear in the colours, so whatever is blended between comes
/// out as it would under the tints. The frame's runs of tints are found first, in drawing order; what is
/// drawn before a run is changed by that run and every later one.
/// </summary>
internal sealed class CoverFold : IDisposable
{
    private const string FRAGMENT = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 fold;
        out vec4 finalColor;
        void main()
        {
            vec4 colour = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(colour.rgb * (1.0 - fold.a) + fold.rgb, colour.a);
        }
        """;

    private readonly List<StackedTint> _runs = new(capacity: 8);
    private Shader _shader;
    private int _foldLocation = -1;
    private int _next;
    private bool _shading;

    /// <summary>Forgets the last frame's runs.</summary>
    public void Clear()
    {
        _runs.Clear();
        _next = 0;
    }

    /// <summary>A run of tints with nothing drawn between them, the next in drawing order.</summary>
    public void AddRun(StackedTint run) => _runs.Add(run);

    /// <summary>Starts drawing under the first run: what follows is changed by all of them.</summary>
    public void Begin()
    {
        if (_runs.Count == 0)
            return;
        // Each run becomes what it and every later run make of a colour, so a passed run only moves on.
        for (var i = _runs.Count - 2; i >= 0; i--)
        {
            var run = _runs[i];
            run.Add(_runs[i + 1]);
            _runs[i] = run;
        }
        Shade(_runs[0].Premultiplied);
        _shading = true;
    }

    /// <summary>What the runs still ahead make of what is drawn now (premultiplied colour, share hidden); none when nothing is folded.</summary>
    public Vector4? Current => _shading ? _runs[_next].Premultiplied : null;

    /// <summary>After something drawn with a shader of its own: drawing goes through the fold again, if it did.</summary>
    public void Resume()
    {
        if (_shading)
            BeginShaderMode(_shader);
    }

    /// <summary>Draws what <paramref name="draw"/> draws changed by <paramref name="fold"/>, outside a frame's runs (into a copy).</summary>
    public void DrawFolded(Vector4 fold, Action draw)
    {
        Shade(fold);
        draw();
        EndShaderMode();
    }

    private void Shade(Vector4 fold)
    {
        if (_foldLocation < 0)
        {
            // No vertex shader of its own: raylib's stands in.
            _shader = LoadShaderFromMemory(null!, FRAGMENT);
            _foldLocation = GetShaderLocation(_shader, "fold");
        }
        Rlgl.DrawRenderBatchActive();
        SetShaderValue(_shader, _foldLocation, fold, ShaderUniformDataType.Vec4);
        BeginShaderMode(_shader);
    }

    /// <summary>The next run's place in the drawing is reached: what follows is changed by the runs after it.</summary>
    public void PassRun()
    {
        if (++_next < _runs.Count)
        {
            // Queued quads take the uniform as it is when the batch is drawn.
            Rlgl.DrawRenderBatchActive();
            SetShaderValue(_shader, _foldLocation, _runs[_next].Premultiplied, ShaderUniformDataType.Vec4);
        }
        else
            End();
    }

    /// <summary>Back to raylib's own shader, at the last run or at the end of the frame.</summary>
    public void End()
    {
        if (!_shading)
            return;
        EndShaderMode();
        _shading = false;
    }

    public void Dispose()
    {
        if (_foldLocation >= 0)
            UnloadShader(_shader);
    }
}
