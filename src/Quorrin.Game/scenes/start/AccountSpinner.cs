using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.UI;

namespace Quorrin.Game.Scenes.Start;

/// <summary>A ring of dots whose bright head runs round while a backend answer is awaited.</summary>
internal sealed class AccountSpinner : Component
{
    private const int DOTS = 8;
    private const float TURNS_PER_SECOND = 1.2f;

    public UIImage[] dots = [];

    /// <summary>A hidden spinner: the code that awaits an answer shows it.</summary>
    public static GameObject Build(GameObject parent, string name, Vector2 anchor, Vector2 position, float diameter)
    {
        var root = Ui.Rect(parent, name, anchor, position, new Vector2(diameter));
        var dotSize = diameter * 0.22f;
        var radius = (diameter - dotSize) / 2;
        var dots = new UIImage[DOTS];
        for (var i = 0; i < DOTS; i++)
        {
            var angle = MathF.PI / 2 - i * (2 * MathF.PI / DOTS);
            dots[i] = Ui.Image(root, "Dot", Look.DOT_ON_SPRITE, Ui.Centre, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius, new Vector2(dotSize));
            dots[i].RaycastTarget = false;
        }
        root.AddComponent(new AccountSpinner { dots = dots });
        root.SetActive(false);
        return root;
    }

    public override void Update()
    {
        // Real time, so the ring keeps turning whatever the time scale.
        var head = (float)(Time.RealTimeSinceStartup * TURNS_PER_SECOND % 1.0) * DOTS;
        for (var i = 0; i < dots.Length; i++)
        {
            var behindHead = (head - i + DOTS) % DOTS;
            dots[i].Color = Look.Text.WithAlpha(1f - 0.85f * behindHead / DOTS);
        }
    }
}
