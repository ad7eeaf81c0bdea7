using System.Collections;
using Quorrin.Engine;
using Quorrin.Engine.UI;

namespace Quorrin.Game.Run;

/// <summary>
/// The frame rate in frames per real second, measured over an interval of game time. The readout is
/// shown only when the player asks for it (F3 or the settings); it keeps counting either way.
/// </summary>
public sealed class FPSCounter : Component
{
    public float frequency = 0.5f;
    public UIText? text;

    public int FramesPerSec { get; private set; }

    private static readonly string[] _readings = Enumerable.Range(0, 1000).Select(static n => DecimalText.Of(n) + " fps").ToArray();

    public override void Start() => StartCoroutine(Measure());

    public override void Update()
    {
        var settings = Progression.PlayerSettings.Of(World);
        if (World.Input.WasPressed(Engine.Input.Key.F3))
            settings.ShowFrameRate = !settings.ShowFrameRate;
        if (text is not null && text.GameObject.ActiveSelf != settings.ShowFrameRate)
            text.GameObject.SetActive(settings.ShowFrameRate);
    }

    private IEnumerator Measure()
    {
        var wait = new WaitForSeconds(frequency);
        while (true)
        {
            var frames = World.Clock.FrameCount;
            var time = World.Clock.RealTimeSinceStartup;
            yield return wait;
            var elapsed = World.Clock.RealTimeSinceStartup - time;
            FramesPerSec = elapsed > 0 ? (int)Math.Round((World.Clock.FrameCount - frames) / elapsed, MidpointRounding.ToEven) : 0;
            if (text is not null)
                text.Text = FramesPerSec is >= 0 and < 1000 ? _readings[FramesPerSec] : DecimalText.Of(FramesPerSec) + " fps";
        }
    }
}
