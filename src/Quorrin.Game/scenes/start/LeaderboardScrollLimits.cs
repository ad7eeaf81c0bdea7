using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.UI;

namespace Quorrin.Game.Scenes.Start;

/// <summary>
/// Keeps the leaderboard's rows inside their view: the first row never leaves the top edge and the last
/// never rises above the bottom edge. Added after the scroll view, so it corrects each frame's movement.
/// </summary>
public sealed class LeaderboardScrollLimits : Component
{
    public ScrollRect? view;
    public RectTransform? viewport;
    public RectTransform? content;

    public override void Update()
    {
        if (view is null || viewport is null || content is null)
            return;
        // The content hangs from the viewport's top edge: at its lowest its top meets that edge.
        var lowest = -content.Size.Y / 2;
        var highest = lowest + MathF.Max(0, content.Size.Y - viewport.Size.Y);
        var y = content.AnchoredPosition.Y;
        var clamped = Math.Clamp(y, lowest, highest);
        if (clamped == y)
            return;
        content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, clamped);
        view.Velocity = Vector2.Zero;
    }
}
