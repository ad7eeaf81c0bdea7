using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.UI;

namespace Quorrin.Game.Scenes.Start;

/// <summary>
/// Keeps the leaderboard's rows inside their view: the first row never leaves the top edge and the last
/// never rises above the bottom edge. Added after the scroll view, so it corrects each frame's movement.
/// Each time the panel is opened again the list starts at its top row.
/// </summary>
internal sealed class LeaderboardScrollLimits : Component
{
    public ScrollRect? view;
    public RectTransform? viewport;
    public RectTransform? content;
    private long _lastFrame = -1;

    public override void Update()
    {
        if (view is null || viewport is null || content is null)
            return;
        // The content hangs from the viewport's top edge: at its lowest its top meets that edge.
        var lowest = -content.Size.Y / 2;
        var highest = lowest + MathF.Max(0, content.Size.Y - viewport.Size.Y);
        // A gap in the frames this ran in means the panel was closed in between: it opens at the top.
        var reopened = _lastFrame != World.Clock.FrameCount - 1;
        _lastFrame = World.Clock.FrameCount;
        if (reopened)
            content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, lowest);
        var y = content.AnchoredPosition.Y;
        var clamped = Math.Clamp(y, lowest, highest);
        if (clamped == y)
            return;
        content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, clamped);
        view.Velocity = Vector2.Zero;
    }
}
