/*
 * Checks the rule that a manager component keeps one live instance for the process, reachable
 * through its static instance. Each case adds two managers of a kind to one headless world and a
 * third to another world, and compares them with what the static reference holds. The kind travels
 * as a type name, which Add and Kept turn into a component and a static lookup.
 */
using Quorrin.Engine;
using Quorrin.Game.Ads;
using Quorrin.Game.Progression;
using Quorrin.Game.Progression.RateUs;
using Quorrin.Game.Tests.Progression;
using Quorrin.Services.Headless;

namespace Quorrin.Game.Tests;

[Collection(nameof(MenuCollection))]
public sealed class KeptInstanceTests
{
    public static TheoryData<string> Managers => new() { nameof(AudioManager), nameof(IronSourceManager), nameof(RateUsPrompt) };

    [Theory]
    [MemberData(nameof(Managers))]
    public void The_first_live_manager_is_kept_a_later_one_removes_itself_and_another_world_starts_afresh(string kind)
    {
        using var first = new HeadlessGame();
        var kept = Add(first.World, kind);
        var later = Add(first.World, kind);

        Assert.Same(kept, Kept(kind));
        Assert.True(kept.GameObject.SurvivesSceneLoad);
        Assert.False(later.GameObject.Alive);

        // The first world is still undisposed here, since using declarations end with the method,
        // so the takeover has to work without any cleanup from it.
        using var second = new HeadlessGame();
        var fresh = Add(second.World, kind);
        Assert.Same(fresh, Kept(kind));
        Assert.True(fresh.GameObject.Alive);
    }

    /// <summary>
    /// A name with no arm of its own falls through to RateUsPrompt here and in Kept, so a new
    /// manager needs an arm in both.
    /// </summary>
    private static Component Add(World world, string kind) => kind switch
    {
        nameof(AudioManager) => world.CreateObject(kind).AddComponent(new AudioManager()),
        nameof(IronSourceManager) => world.CreateObject(kind).AddComponent(new IronSourceManager()),
        _ => world.CreateObject(kind).AddComponent(new RateUsPrompt()),
    };

    private static Component? Kept(string kind) => kind switch
    {
        nameof(AudioManager) => AudioManager.instance,
        nameof(IronSourceManager) => IronSourceManager.instance,
        _ => RateUsPrompt.instance,
    };
}
