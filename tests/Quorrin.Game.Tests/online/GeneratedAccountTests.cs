/*
 * Checks the random parts of a new account by replacing the world's generator with one that
 * returns a fixed value and records the bounds it was asked for. The name has to come from a
 * single recorded draw, the id from none.
 */
using Quorrin.Engine;

namespace Quorrin.Game.Tests.Online;

/// <summary>The generated parts of a new account: the display name and the id behind its e-mail address.</summary>
public sealed class GeneratedAccountTests
{
    private const string ID_ALPHABET = "abcdefghijklmnopqrstuvwxyz0123456789";

    private sealed class FixedRandom(int value) : IRandom
    {
        public List<(int Min, int Max)> Asked { get; } = new();

        public int Range(int min, int max)
        {
            Asked.Add((min, max));
            return value;
        }

        public float Range(float min, float max) => min;
    }

    [Theory]
    [InlineData(100, "Player100")]
    [InlineData(4321, "Player4321")]
    [InlineData(9998, "Player9998")]
    public void The_name_is_Player_and_a_draw_from_100_to_9998(int drawn, string name)
    {
        using var rig = AccountRig.Launch(server: null);
        var random = new FixedRandom(drawn);
        // Replaced after the launch, so draws made during the start are not recorded.
        rig.World.Random = random;

        rig.Manager.GeneratePlayerName();

        // The upper bound is exclusive: asking for 100 to 9999 yields 9998 at most.
        Assert.Equal((100, 9999), Assert.Single(random.Asked));
        Assert.Equal(name, rig.Prefs.GetString("PlayerName"));
        // "Player" has six characters and the number up to four, which just fits the ten of the
        // name field.
        Assert.True(name.Length <= 10);
    }

    [Fact]
    public void Ids_have_10_to_14_characters_of_the_alphabet_and_do_not_use_the_game_generator()
    {
        using var rig = AccountRig.Launch(server: null);
        var random = new FixedRandom(0);
        rig.World.Random = random;
        var lengths = new HashSet<int>();
        for (var i = 0; i < 300; i++)
        {
            // Cleared each time because GeneratePlayerID appends to what is there.
            rig.Manager.playerID = "";
            rig.Manager.GeneratePlayerID();
            var id = rig.Manager.playerID;
            Assert.InRange(id.Length, 10, 14);
            Assert.All(id, c => Assert.Contains(c, ID_ALPHABET));
            lengths.Add(id.Length);
        }
        // With 300 ids, missing one of five equally likely lengths by chance is practically
        // impossible.
        Assert.Equal([10, 11, 12, 13, 14], lengths.Order());
        Assert.Empty(random.Asked);
    }

    [Fact]
    public void A_second_id_is_appended_to_the_first()
    {
        using var rig = AccountRig.Launch(server: null);
        // The start has already generated this id.
        var first = rig.Manager.playerID;
        Assert.InRange(first.Length, 10, 14);

        rig.Manager.GeneratePlayerID();

        Assert.StartsWith(first, rig.Manager.playerID);
        // A first id of 12 characters, for example, grows to between 22 and 26.
        Assert.InRange(rig.Manager.playerID.Length, first.Length + 10, first.Length + 14);
    }
}
