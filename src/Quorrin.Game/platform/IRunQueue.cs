namespace Quorrin.Game.Platform;

/// <summary>
/// Where won runs wait for the board between starts of the game (offline, logged out): each run's bytes under an id,
/// oldest first, a bounded number of them. A run is removed once the board has answered it.
/// </summary>
public interface IRunQueue
{
    /// <summary>The waiting runs, oldest first; a run that cannot be read is left out (and logged).</summary>
    IReadOnlyList<(string Id, byte[] Bytes)> Waiting();

    /// <summary>Keeps a run; its id, or null when it could not be kept (it then waits in memory only).</summary>
    string? Add(byte[] run);

    void Remove(string id);
}
