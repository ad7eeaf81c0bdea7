using Quorrin.Engine;

namespace Quorrin.Game.Scenes;

/// <summary>
/// Something the back key (Esc) closes while it is open: a panel, a screen, a popup. The one with the
/// highest priority that is open closes first; it lives on an object that stays active.
/// </summary>
public sealed class BackTarget : Component
{
    public Func<bool> IsOpen = static () => false;
    public Action Close = static () => { };
    public int Priority;

    public static BackTarget Add(GameObject on, int priority, Func<bool> isOpen, Action close)
        => on.AddComponent(new BackTarget { Priority = priority, IsOpen = isOpen, Close = close });
}

/// <summary>
/// Answers the back key in a scene: it closes the topmost open <see cref="BackTarget"/>, and with none
/// open it does the scene's own back step (leave the run, or ask before quitting).
/// </summary>
public sealed class BackKeyRouter : Component
{
    private readonly List<BackTarget> _targets = new();

    public Action WhenNothingOpen = static () => { };

    public override void Update()
    {
        // A frozen game (an ad or the social network's dialog over it) leaves the key to what covers it.
        if (!World.BackButton.Pressed || World.IsPaused || Time.TimeScale == 0)
            return;
        _targets.Clear();
        World.FindObjectsOfType(_targets);
        BackTarget? top = null;
        foreach (var target in _targets)
            if (target.IsOpen() && (top is null || target.Priority > top.Priority))
                top = target;
        if (top is not null)
            top.Close();
        else
            WhenNothingOpen();
    }
}
