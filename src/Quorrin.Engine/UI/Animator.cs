using System.Numerics;

namespace Quorrin.Engine.UI;

/// <summary>
/// Moves UI rects between named states when a trigger fires: each state gives target positions,
/// scales and opacities, reached by an eased tween in game time. Triggers without a state are logged once.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, AnimatorState> _byTrigger = new();
    private readonly HashSet<string> _warned = new();
    private AnimatorState? _target;
    /// <summary>
    /// Start values captured by SetTrigger; Apply pairs them with the target state's Tracks by
    /// index, so both must keep the same order.
    /// </summary>
    private readonly List<(AnimatorTrack Track, Vector2 Position, float Scale, float Alpha)> _from = new();
    private float _elapsed;

    public string? CurrentState => _target?.Name;

    /// <summary>Move on real time, so the panel still slides while game time is held or slowed.</summary>
    public bool UnscaledTime { get; set; }

    /// <summary>Adds a state reached by the trigger of the same name.</summary>
    public AnimatorState AddState(string trigger, float duration = 0.35f)
    {
        var state = new AnimatorState(trigger, duration);
        _byTrigger[trigger] = state;
        return state;
    }

    /// <summary>Puts every track of the state in place at once (the scene's initial look).</summary>
    public void Snap(string trigger)
    {
        if (!_byTrigger.TryGetValue(trigger, out var state)) return;
        _target = state;
        _elapsed = state.Duration;
        Apply(state, 1f, snap: true);
    }

    public void SetTrigger(string trigger)
    {
        if (!_byTrigger.TryGetValue(trigger, out var state))
        {
            if (_warned.Add(trigger))
                Log.Warning($"Animator on '{GameObject.Name}' has no state for trigger '{trigger}'.");
            return;
        }
        // Capturing the current values lets a trigger that interrupts a tween continue from where
        // the rects are now, without a jump.
        _from.Clear();
        foreach (var track in state.Tracks)
            _from.Add((track, track.Target.AnchoredPosition, track.Target.Scale, track.Group?.Alpha ?? 1f));
        _target = state;
        _elapsed = 0;
        if (state.Duration <= 0)
            Apply(state, 1f, snap: true);
    }

    public override void Update()
    {
        if (_target is null || _elapsed >= _target.Duration)
            return;
        _elapsed += UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        var t = Math.Clamp(_elapsed / _target.Duration, 0, 1);
        Apply(_target, EaseOutCubic(t), snap: false);
    }

    private void Apply(AnimatorState state, float t, bool snap)
    {
        for (var i = 0; i < state.Tracks.Count; i++)
        {
            var track = state.Tracks[i];
            // A track added after SetTrigger has no captured start, so it begins at its own target
            // values and takes them at once.
            var (position, scale, alpha) = snap || i >= _from.Count
                ? (track.Position ?? track.Target.AnchoredPosition, track.Scale ?? track.Target.Scale, track.Alpha ?? track.Group?.Alpha ?? 1f)
                : (_from[i].Position, _from[i].Scale, _from[i].Alpha);
            if (track.Position is { } p) track.Target.AnchoredPosition = Vector2.Lerp(position, p, t);
            if (track.Scale is { } s) track.Target.Scale = scale + (s - scale) * t;
            if (track.Alpha is { } a && track.Group is { } g) g.Alpha = alpha + (a - alpha) * t;
        }
    }

    /// <summary>
    /// Starts fast and lands softly: at t = 0.5 the result is 1 - 0.125 = 0.875 of the way.
    /// </summary>
    private static float EaseOutCubic(float t) => 1 - MathF.Pow(1 - t, 3);
}

public sealed class AnimatorState
{
    internal AnimatorState(string name, float duration)
    {
        Name = name;
        Duration = duration;
    }

    public string Name { get; }
    public float Duration { get; }
    public List<AnimatorTrack> Tracks { get; } = new();

    public AnimatorState Move(RectTransform target, Vector2? position = null, float? scale = null, float? alpha = null)
    {
        // The group is looked up once, here, so a CanvasGroup must already be on the target for
        // alpha to take effect.
        Tracks.Add(new AnimatorTrack(target, position, scale, alpha, alpha is null ? null : target.GetComponent<CanvasGroup>()));
        return this;
    }
}

public sealed record AnimatorTrack(RectTransform Target, Vector2? Position, float? Scale, float? Alpha, CanvasGroup? Group);
