/*
 * Sets off the run's rescues, crashes, wins, countdown, near misses and climbs, and reads the
 * resulting effects from the world's objects. Nearly all tests run with reduced motion off and on,
 * a choice Load saves in the preferences before the scene starts. Each then steps to a moment
 * where the effect must be visible and, for passing effects, on to one where it must be gone. The
 * flown run compares score, spawning and position between both settings, so an effect that touches
 * the game itself fails there.
 */
using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.Physics;
using Quorrin.Engine.UI;
using Quorrin.Game.Progression;
using Quorrin.Game.Run;
using Quorrin.Game.Run.Effects;
using Quorrin.Game.Scenes;
using Quorrin.Game.Tests.Support;

namespace Quorrin.Game.Tests.Run;

/// <summary>The run's reactions: each one shows, each one keeps still with reduced motion, and none of them changes the run.</summary>
public class RunEffectsTests
{
    /// <summary>
    /// The preference is written only for reduced motion. Otherwise the key stays absent and the
    /// run uses its default, which is full motion.
    /// </summary>
    private static PlayScene Load(bool reduced, int level = 1)
        => PlayScene.Load(level, prefs: p => { if (reduced) p.SetInt(PlayerSettings.REDUCED_MOTION, 1); });

    /// <summary>
    /// Gives the first active label, or null when none is showing, so the same call checks that the
    /// plus appears and later that it has gone.
    /// </summary>
    private static UIText? RisingPlus(PlayScene scene)
        => scene.World.FindObjectOfType<ScorePopups>()!.labels.FirstOrDefault(l => l.GameObject.ActiveSelf);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rescue_raises_a_plus_one_at_the_astronaut_that_fades_and_the_bar_eases_after_the_score(bool reduced)
    {
        using var scene = Load(reduced);
        scene.Manager.currentScoreObj!.SetActive(true); // as the first touch does
        scene.Step();
        scene.Rescue();
        var plus = RisingPlus(scene);
        Assert.NotNull(plus);
        Assert.Equal(ScorePopups.TEXT, plus.Text);
        var rect = plus.GameObject.GetComponent<RectTransform>()!;
        var rocketOnScreen = scene.World.MainCamera!.WorldToScreenPoint(scene.Rocket.Transform.Position);
        Assert.InRange(rect.GetScreenRect().Centre.Y, rocketOnScreen.Y - 60, rocketOnScreen.Y + 20);
        var startY = rect.AnchoredPosition.Y;

        // Two images make up the bar. The logical one jumps to the score and is not drawn, while
        // BarFillShown is the one the player sees. One rescue of the ten that level 1 needs gives
        // 0.1. With full motion the visible fill must have started but not arrived, hence the
        // range from 0.005 to 0.08.
        var logical = scene.Manager.progressBar!;
        var shown = scene.Manager.currentScoreObj!.Transform.Find("BarFillShown")!.GameObject.GetComponent<UIImage>()!;
        Assert.Equal(0.1f, logical.FillAmount, 5);
        Assert.False(logical.Enabled);
        if (reduced)
            Assert.Equal(0.1f, shown.FillAmount, 5);
        else
            Assert.InRange(shown.FillAmount, 0.005f, 0.08f);

        // By now the visible fill has caught up in both cases. The label must have left its
        // starting height only with full motion, and half a second later it must be gone either
        // way.
        scene.StepSeconds(0.4f);
        Assert.Equal(reduced, rect.AnchoredPosition.Y == startY);
        Assert.Equal(0.1f, shown.FillAmount, 3);
        scene.StepSeconds(0.5f);
        Assert.Null(RisingPlus(scene));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_crash_breaks_the_rocket_apart_shakes_the_camera_and_flashes_for_a_moment_then_the_screen_is_clear(bool reduced)
    {
        using var scene = Load(reduced);
        scene.Step(5);
        scene.Crash();
        var camera = scene.World.MainCamera!.Transform;
        var tint = scene.Manager.GameOverEffectPanel!.GetComponent<UIImage>()!;
        var hull = scene.Rocket.GetComponent<SpriteRenderer>()!;
        var shards = scene.World.Find("RocketShards")!.GetComponent<ParticleSystem>()!;
        // Shake and flash change from frame to frame, so the peak over twelve frames is kept. A
        // single frame could catch the camera near the centre or the flash already fading.
        var sideways = 0f;
        var brightest = 0;
        for (var i = 0; i < 12; i++)
        {
            scene.Step();
            sideways = MathF.Max(sideways, MathF.Abs(camera.Position.X));
            brightest = Math.Max(brightest, Shown(tint));
        }
        // With reduced motion the hull stays drawn and no shards fly. With full motion the hull is
        // hidden while shards are live, so the rocket is never seen whole and broken at once.
        if (reduced)
        {
            Assert.Equal(0f, sideways);
            Assert.Equal(0, brightest);
            Assert.True(hull.Enabled);
            Assert.Equal(0, shards.Live.Length);
        }
        else
        {
            Assert.InRange(sideways, 0.3f, 1.5f);
            Assert.True(brightest > 150, $"the flash only reached {brightest}");
            Assert.False(hull.Enabled);
            Assert.True(shards.Live.Length > 0);
        }

        // Real time, though the game runs at a tenth: the dying second and a half after it shows the field, not a wash.
        scene.StepSeconds(0.4f);
        Assert.Equal(0f, camera.Position.X);
        Assert.Equal(0, Shown(tint));
        Assert.False(scene.Manager.GameOverPanel!.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_win_flashes_gold_for_a_moment_only(bool reduced)
    {
        using var scene = Load(reduced);
        scene.Step();
        var tint = scene.Manager.LevelCopmleteEffectPanel!.GetComponent<UIImage>()!;
        // Rescuing as many as the target wins the level. The target is read after Load because it
        // depends on the level.
        scene.Rescue(Params.currentWinTarget);
        scene.Step();
        // One comparison covers both cases: the tint must be invisible with reduced motion and
        // visible without it.
        Assert.Equal(reduced, Shown(tint) == 0);
        scene.StepSeconds(0.4f);
        Assert.Equal(0, Shown(tint));
    }

    /// <summary>How strongly a full-screen tint shows: not at all while its overlay is off.</summary>
    private static int Shown(UIImage tint) => tint.GameObject.ActiveInHierarchy ? tint.Color.A : 0;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_countdown_turns_red_in_its_last_five_seconds_and_pulses_at_each(bool reduced)
    {
        using var scene = Load(reduced);
        scene.Step();
        var label = scene.Countdown.timer!;
        var rect = label.GameObject.GetComponent<RectTransform>()!;
        // Level 1 counts from 20, so after about 14.5 seconds the label still reads 6 and must be
        // gold and unscaled. The next 0.55 seconds carry it past 15, where it turns to 5.
        scene.StepSeconds(14.5f);
        Assert.Equal(Look.Gold, label.Color);
        Assert.Equal(1f, rect.Scale);

        scene.StepSeconds(0.55f); // 5 left, just ticked
        Assert.Equal("5", label.Text);
        Assert.Equal(Look.Danger, label.Color);
        if (reduced)
            Assert.Equal(1f, rect.Scale);
        else
            Assert.InRange(rect.Scale, 1.05f, 1.3f);
        // Half a second into the same count the pulse is over and the scale is exactly 1 again,
        // but the red stays.
        scene.StepSeconds(0.5f);
        Assert.Equal(1f, rect.Scale);
        Assert.Equal(Look.Danger, label.Color);
    }

    /// <summary>
    /// The distance runs from the rocket's centre to the rock's centre. With a rock of radius 1, a
    /// value of 3 leaves its edge 2 away, near enough for a spark, while 6 is too far. The last row
    /// is near enough too, but reduced motion hides the spark.
    /// </summary>
    [Theory]
    [InlineData(false, 3.0f, true)]
    [InlineData(false, 6.0f, false)]
    [InlineData(true, 3.0f, false)]
    public void Skimming_an_obstacle_throws_a_spark_without_touching_it(bool reduced, float beside, bool sparks)
    {
        using var scene = Load(reduced);
        scene.Step(3);
        var rocket = scene.Rocket.Transform.Position;
        // The rock is built by hand beside the rocket's present position, with the obstacle tag
        // and its own collider, so the distance does not depend on what the level spawns.
        var rock = scene.World.CreateObject("Rock");
        rock.Tag = Player.OBSTACLE_TAG;
        rock.Transform.Position = rocket + new Vector3(beside, 0, 0);
        rock.AddComponent(new CircleCollider2D { Radius = 1f });
        scene.Step(2);

        var spark = scene.World.Find("NearMissSpark")!.GetComponent<ParticleSystem>()!;
        Assert.False(scene.Rocket.isDead);
        Assert.Equal(sparks, spark.Live.Length > 0);
        // The swish sounds whether or not the spark may show.
        Assert.Equal(beside < NearMissSparks.REACH ? 1 : 0, scene.Plays(NearMissSparks.SOUND));
        if (sparks)
        {
            // The spark must lie strictly between the two centres, measured from where the rocket
            // was when the rock was placed.
            var at = spark.Transform.Position;
            Assert.True(at.X > rocket.X && at.X < rocket.X + beside, $"the spark at {at} is not between the rocket and the rock");
        }
    }

    [Fact]
    public void The_effects_change_nothing_in_a_flown_run()
    {
        (int, int, Vector3, float[]) Fly(bool reduced)
        {
            using var scene = Load(reduced, level: 3);
            scene.Step();
            for (var i = 0; i < 40; i++)
            {
                scene.Game.Host.Hold(new Vector2(i % 2 == 0 ? 300 : 780, 700));
                scene.Step(15);
            }
            var groups = scene.Spawner.Transform.Children.Select(c => c.Position.X + c.Position.Y * 1000).ToArray();
            return (Params.currentScore, Params.savesSpacements, scene.Rocket.Transform.Position, groups);
        }

        var full = Fly(reduced: false);
        var still = Fly(reduced: true);
        Assert.Equal(still.Item1, full.Item1);
        Assert.Equal(still.Item2, full.Item2);
        Assert.Equal(still.Item3, full.Item3);
        Assert.Equal(still.Item4, full.Item4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Climbing_slides_the_backdrop_a_little_and_the_far_stars_planets_and_near_dust_by_their_shares(bool reduced)
    {
        using var scene = Load(reduced);
        scene.Step();
        var camera = scene.World.MainCamera!.Transform;
        var backdrop = scene.Manager.spaceBg!.GetComponent<RectTransform>()!;
        var stars = scene.World.Objects.Where(o => o.Name == "FarStar").Select(o => o.Transform).ToList();
        var planets = scene.World.Objects.Where(o => o.Name == "FarPlanet").Select(o => o.Transform).ToList();
        var dust = scene.World.Objects.Where(o => o.Name == "NearDust").Select(o => o.Transform).ToList();
        // Slid loops over these lists and would pass without checking anything if one were empty,
        // so each must hold at least one item.
        Assert.NotEmpty(stars);
        Assert.NotEmpty(planets);
        Assert.NotEmpty(dust);
        var (cameraFrom, backdropFrom) = (camera.Position.Y, backdrop.AnchoredPosition.Y);
        var starsFrom = stars.Select(t => t.LocalPosition.Y).ToArray();
        var planetsFrom = planets.Select(t => t.LocalPosition.Y).ToArray();
        var dustFrom = dust.Select(t => t.LocalPosition.Y).ToArray();

        // Lifting the rocket by 80 makes the camera follow, and two seconds let it settle. The
        // shares are applied to the distance the camera really climbed, not to the 80.
        scene.Rocket.Transform.Position += new Vector3(0, 80, 0);
        scene.StepSeconds(2f);
        var climbed = camera.Position.Y - cameraFrom;
        Assert.InRange(climbed, 79f, 81f);

        Assert.Equal(reduced ? 0 : -climbed * Parallax.BACKDROP_RATE, backdrop.AnchoredPosition.Y - backdropFrom, 2);
        void Slid(List<Transform> items, float[] from, float share)
        {
            for (var i = 0; i < items.Count; i++)
            {
                var moved = items[i].LocalPosition.Y - from[i];
                var expected = reduced ? 0 : -climbed * share;
                // Items that went off the bottom came back in at the top, one span higher.
                var offBy = (moved - expected) % (2 * Parallax.SPAN);
                // The remainder keeps the sign of its left side and can land just short of a full
                // wrap instead of near 0. An item off by 2 × SPAN − 0.01 leaves that same value,
                // so a remainder close to a whole wrap in either direction is accepted too.
                Assert.True(MathF.Abs(offBy) < 0.05f || MathF.Abs(MathF.Abs(offBy) - 2 * Parallax.SPAN) < 0.05f,
                    $"an item moved {moved:0.00} where {expected:0.00} was due");
            }
        }
        // For a climb of 80 these shares mean slides of about 13.3, 24 and 40 downwards, wraps
        // aside. With reduced motion each is 0.
        Slid(stars, starsFrom, 1f / 6);
        Slid(planets, planetsFrom, 0.3f);
        Slid(dust, dustFrom, 0.5f);
    }
}
