using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.UI;
using Quorrin.Game.Progression;

namespace Quorrin.Game.Run.Effects;

/// <summary>
/// Depth behind the corridor as the rocket climbs: the backdrop picture (its planets) slides down a
/// little over a whole climb, far stars drift at a sixth of the climb, far planets at three tenths and
/// near dust at half of it, all wrapping round the screen. The layers are a few dozen small sprites under the camera (so they never lag
/// it) and the one backdrop quad moved, never an extra full-screen layer. With reduced motion everything
/// stays where it started.
/// </summary>
public sealed class Parallax : Component
{
    /// <summary>The backdrop is drawn this much larger than the screen, and slides within the spare.</summary>
    public const float BACKDROP_SCALE = 1.2f;

    /// <summary>Canvas units the backdrop slides per world unit climbed: its whole spare over about 1,600 units.</summary>
    public const float BACKDROP_RATE = 0.24f;

    /// <summary>Half the height the wrapping layers cover, in world units: a little more than the screen's.</summary>
    public const float SPAN = 56f;

    public sealed class Layer
    {
        public required float Rate;
        public required Transform[] Items;
        public required float[] Heights;
    }

    public RectTransform? backdrop;
    public Layer[] layers = [];

    private float _startY;
    private float _spare;
    private PlayerSettings? _settings;

    public override void Awake() => _settings = PlayerSettings.Of(World);

    public override void Start()
    {
        _startY = World.MainCamera?.Transform.Position.Y ?? 0;
        if (backdrop is not null)
            _spare = (backdrop.Size.Y - World.ScreenSize.Y) / 2;
        Place(0);
    }

    public override void Update()
    {
        if (World.MainCamera is not { } camera)
            return;
        Place(_settings!.ReducedMotion ? 0 : camera.Transform.Position.Y - _startY);
    }

    private void Place(float climbed)
    {
        if (backdrop is not null)
            backdrop.AnchoredPosition = new Vector2(0, Math.Clamp(_spare - climbed * BACKDROP_RATE, -_spare, _spare));
        foreach (var layer in layers)
            for (var i = 0; i < layer.Items.Length; i++)
            {
                // The item's height on the screen: where it began, less its share of the climb, wrapped round.
                var p = layer.Items[i].LocalPosition;
                layer.Items[i].LocalPosition = new Vector3(p.X, Wrap(layer.Heights[i] - climbed * layer.Rate), p.Z);
            }
    }

    private static float Wrap(float y)
    {
        var span = 2 * SPAN;
        y = (y + SPAN) % span;
        return (y < 0 ? y + span : y) - SPAN;
    }
}
