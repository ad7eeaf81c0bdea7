using Quorrin.Engine;
using Quorrin.Engine.UI;
using Quorrin.Game.Progression;

namespace Quorrin.Game.Run.Effects;

/// <summary>
/// Shows a fill that eases toward another image's fill. The source keeps the run's own value (what a
/// continue carries over) and is not drawn; the shown one catches up in about a fifth of a second of real
/// time. It sits on an object that is always active, so it is ready before the bar first shows.
/// </summary>
public sealed class EasedFill : Component
{
    private const float RATE = 14f;

    public UIImage? Source;
    public UIImage? Shown;

    private PlayerSettings? _settings;

    public override void Awake() => _settings = PlayerSettings.Of(World);

    // After the run controller has put back the fill a continue carried over.
    public override void Start()
    {
        if (Shown is not null && Source is not null)
            Shown.FillAmount = Source.FillAmount;
    }

    public override void Update()
    {
        if (Shown is null || Source is null)
            return;
        var target = Source.FillAmount;
        if (_settings!.ReducedMotion || MathF.Abs(target - Shown.FillAmount) < 0.001f)
            Shown.FillAmount = target;
        else
            Shown.FillAmount += (target - Shown.FillAmount) * (1 - MathF.Exp(-RATE * Time.UnscaledDeltaTime));
    }
}
