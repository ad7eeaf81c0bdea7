namespace Quorrin.Game.Platform;

/// <summary>
/// What the machine the game runs on has to tell the player: a save repaired from its backup, progress that
/// cannot be saved and why. Posted by the host's stores from any thread; the game shows each once.
/// </summary>
public interface IPlayerNotices
{
    /// <summary>Whether a notice waits; cheap enough to ask every frame.</summary>
    bool HasAny { get; }

    /// <summary>The oldest notice not yet shown.</summary>
    bool TryTake(out PlayerNotice notice);
}

/// <param name="CopyText">A path or address the player may want to copy (the data folder), or null.</param>
public readonly record struct PlayerNotice(string Text, string? CopyText = null);
