using Quorrin.Engine;
using Quorrin.Game.Progression;

namespace Quorrin.Game.Scenes.Start;

/// <summary>
/// F3 in the menu: the readout belongs to runs, so the key turns it on or off for them and says so, instead
/// of doing nothing to be seen.
/// </summary>
public sealed class FrameRateKey : Component
{
    public const string SHOWN = "Frame rate: shown in runs (F3 hides it).";
    public const string HIDDEN = "Frame rate: hidden in runs (F3 shows it).";

    public override void Update()
    {
        if (!World.Input.WasPressed(Engine.Input.Key.F3))
            return;
        var settings = PlayerSettings.Of(World);
        settings.ShowFrameRate = !settings.ShowFrameRate;
        Notice.Show(World, settings.ShowFrameRate ? SHOWN : HIDDEN);
    }
}
