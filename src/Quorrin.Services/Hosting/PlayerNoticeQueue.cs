using System.Collections.Concurrent;
using Quorrin.Game.Platform;

namespace Quorrin.Services.Hosting;

/// <summary>The host's notices for the player, in the order they were posted.</summary>
public sealed class PlayerNoticeQueue : IPlayerNotices
{
    private readonly ConcurrentQueue<PlayerNotice> _waiting = new();

    public bool HasAny => !_waiting.IsEmpty;

    public void Post(string text, string? copyText = null) => _waiting.Enqueue(new PlayerNotice(text, copyText));

    public bool TryTake(out PlayerNotice notice) => _waiting.TryDequeue(out notice);
}
