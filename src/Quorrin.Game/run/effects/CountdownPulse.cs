using Quorrin.Engine;
using Quorrin.Engine.UI;
using Quorrin.Game.Progression;
using Quorrin.Game.Scenes;

namespace Quorrin.Game.Run.Effects;

/// <summary>
/// The countdown turns red in its last seconds and swells a little at each new second (only red with
/// reduced motion), and each of those seconds ticks while the rocket still flies.
/// </summary>
public sealed class CountdownPulse : Component
{
    public const int LAST_SECONDS = 5;
    public const string TICK = "tick";
    private const float PULSE_SECONDS = 0.35f;
    private const float PULSE_SCALE = 0.3f;

    public Timer? Timer;

    private UIText? _label;
    private RectTransform? _rect;
    private Color _calm;
    private int _shown = -1;
    private float _sinceTick = PULSE_SECONDS;
    private PlayerSettings? _settings;
    private Player? _rocket;

    public override void Awake()
    {
        _label = GetComponent<UIText>();
        _rect = GetComponent<RectTransform>();
        _calm = _label?.Color ?? Look.Gold;
        _settings = PlayerSettings.Of(World);
    }

    public override void Start() => _rocket = FindObjectOfType<Player>();

    public override void Update()
    {
        if (Timer is null || _label is null || _rect is null)
            return;
        var left = Timer.time;
        var urgent = left <= LAST_SECONDS;
        _label.Color = urgent ? Look.Danger : _calm;
        if (left != _shown)
        {
            if (urgent && left > 0 && _shown > left && _rocket is { isDead: false } && !Params.levelCopmlete)
                this.PlaySound(TICK);
            _shown = left;
            _sinceTick = urgent && left > 0 ? 0 : PULSE_SECONDS;
        }
        _sinceTick += Time.DeltaTime;
        var swell = MathF.Max(0, 1 - _sinceTick / PULSE_SECONDS);
        _rect.Scale = _settings!.ReducedMotion ? 1f : 1f + PULSE_SCALE * swell * swell;
    }
}
