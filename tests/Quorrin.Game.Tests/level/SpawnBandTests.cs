/*
 * Checks how the rocket's height becomes a band number and how a change of band makes the spawner
 * add one obstacle group. Bands are 25 units high, while groups stack 50 units apart in the order
 * they were made, so a group's height follows from its slot and not from the rocket.
 */
using System.Numerics;
using Quorrin.Game.Level;
using Quorrin.Game.Tests.Support;

namespace Quorrin.Game.Tests.Level;

public class SpawnBandTests
{
    /// <summary>
    /// The height is divided by 25 and the fraction dropped: -24.9 gives -0.996 and so band 0,
    /// where rounding down would give -1. Band 0 thus reaches to both sides of zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(24.9f, 0)]
    [InlineData(-24.9f, 0)]
    [InlineData(25f, 1)]
    [InlineData(49.99f, 1)]
    [InlineData(-25f, -1)]
    [InlineData(-49.9f, -1)]
    [InlineData(-50f, -2)]
    [InlineData(76f, 3)]
    public void Bands_truncate_toward_zero(float height, int band) => Assert.Equal(band, ObstacleManager.BandOf(height));

    [Fact]
    public void Each_new_band_adds_one_group_in_the_next_slot_whichever_way_the_rocket_moved()
    {
        using var scene = PlayScene.Load(level: 1);
        scene.Step();
        var rocket = scene.Rocket.Transform;
        float[] Heights() => scene.Spawner.Transform.Children.Select(c => c.Position.Y).ToArray();

        // Height 25 is band 1. Groups at 0 and 50 already exist from the start step and the first
        // frame, so the new one takes the slot at 100.
        rocket.Position = new Vector3(0, 25, 0);
        scene.Step();
        Assert.Equal([0f, 50f, 100f], Heights());

        rocket.Position = new Vector3(0, 90, 0);  // two bands at once: one group
        scene.Step();
        Assert.Equal([0f, 50f, 100f, 150f], Heights());

        rocket.Position = new Vector3(0, 60, 0);  // falling back a band also adds one, on top
        scene.Step();
        Assert.Equal([0f, 50f, 100f, 150f, 200f], Heights());
    }

    [Fact]
    public void A_rocket_in_band_minus_one_on_the_first_frame_triggers_a_group_only_the_start_one()
    {
        using var scene = PlayScene.Load(level: 1);
        scene.Rocket.Transform.Position = new Vector3(0, -30, 0);
        // Height -30 gives -1.2, so band -1. That equals the recorded index, hence no change is
        // seen and only the start group exists.
        scene.Spawner.playerPositionIndex = -1;
        scene.Step();
        Assert.Equal(1, scene.Spawner.ObstacleIndex);
    }
}
