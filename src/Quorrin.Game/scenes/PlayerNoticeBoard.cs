using Quorrin.Engine;
using Quorrin.Game.Platform;

namespace Quorrin.Game.Scenes;

/// <summary>
/// Shows the host's notices (a repaired save, progress that cannot be saved) in every scene, one at a time,
/// each after the notice before it is gone.
/// </summary>
public sealed class PlayerNoticeBoard(IPlayerNotices notices) : Component
{
    /// <summary>Puts a board in each scene the world loads.</summary>
    public static void Install(World world, IPlayerNotices notices) =>
        world.SceneLoaded += _ => world.CreateObject("PlayerNotices").AddComponent(new PlayerNoticeBoard(notices));

    public override void Update()
    {
        if (!notices.HasAny) return;
        if (World.FindObjectOfType<Notice>() is { IsShown: true }) return;
        if (notices.TryTake(out var notice))
            Notice.Show(World, notice.Text, notice.CopyText);
    }
}
