/*
 * Checks the service table against the game's setup from both sides: a headless game leaves no
 * required service missing, and setup on a nearly bare world fails with a single error that names
 * the absent ones.
 */
using Quorrin.Engine;
using Quorrin.Game.Platform;
using Quorrin.Game.Tests.Progression;
using Quorrin.Services.Backend;
using Quorrin.Services.Headless;

namespace Quorrin.Game.Tests.Platform;

[Collection(nameof(MenuCollection))]
public sealed class PlatformServicesTests
{
    private static readonly string[] _required =
        PlatformServices.All.Where(s => s.Need == ServiceNeed.Required).Select(s => s.Type.Name).ToArray();

    [Fact]
    public void A_headless_game_has_a_local_default_for_every_required_service()
    {
        using var game = new HeadlessGame();

        Assert.Empty(PlatformServices.MissingRequired(game.World.Services));
    }

    [Fact]
    public void Setting_up_the_game_names_every_missing_required_service_in_one_error()
    {
        var world = new World(new MemoryLog());
        world.Services.Add(new GameConfig());
        world.Services.Add<IBackendClient>(new LoggedOutBackend(world.MainThread));

        var error = Assert.Throws<InvalidOperationException>(() => GameSetup.Install(world));

        // Filtering the table, not parsing the message, keeps both lists in table order, so the
        // order of names inside the message is not checked.
        var named = _required.Where(name => error.Message.Contains(name, StringComparison.Ordinal)).ToList();
        Assert.Equal(_required.Except([nameof(GameConfig), nameof(IBackendClient)]), named);
        Assert.DoesNotContain(nameof(Engine.Input.IClipboard), error.Message, StringComparison.Ordinal);
    }
}
