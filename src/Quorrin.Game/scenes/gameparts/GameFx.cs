using System.Runtime.CompilerServices;
using Quorrin.Engine;
using Quorrin.Game.Run;
using Quorrin.Game.Run.Effects;

namespace Quorrin.Game.Scenes.GameParts;

/// <summary>
/// The play scene's particle bursts: death, rescue and the confetti of a win. They are made once per set of
/// resources (the confetti once per screen width too), so that every play scene gives out the copies made before.
/// </summary>
internal static class GameFx
{
    private static readonly ConditionalWeakTable<IResources, Prefab> _explosions = new();
    private static readonly ConditionalWeakTable<IResources, Prefab> _rescues = new();
    private static readonly TemplatesByWidth _confetti = new(static (r, halfWidth) => Confetti(r.LoadSprite(Look.CONFETTI_SPRITE), halfWidth));

    public static Prefab Explosion(IResources resources) => _explosions.GetValue(resources, static r => Burst("fx_Dead", r.LoadSprite(Look.SPARK_SPRITE), p =>
    {
        p.Count = 28;
        p.Lifetime = 0.45f;
        p.SpeedMin = 10;
        p.SpeedMax = 28;
        p.StartSize = 1.6f;
        p.Colors = [Look.Warm, Look.Danger, Look.Gold];
    }));

    public static Prefab Rescue(IResources resources) => _rescues.GetValue(resources, static r => Burst("fx_ColorChange", r.LoadSprite(Look.STAR_SPRITE), p =>
    {
        p.Count = 16;
        p.Lifetime = 0.45f;
        p.SpeedMin = 6;
        p.SpeedMax = 16;
        p.StartSize = 1.2f;
        p.Colors = [Color.White, Look.Gold, Color.Hex(0x7FF0FF)];
    }));

    /// <summary>
    /// Two cannons at the screen's lower corners (the prefab is placed at the bottom edge's middle) shoot
    /// up the sides and over the bottom of the screen: the pieces frame the level-complete panel from
    /// below and beside it and fall away, never reaching the panel's title or buttons. The pieces keep to
    /// the screen (the prefab is put under the camera) while the camera settles after the win.
    /// </summary>
    public static Prefab Confetti(IResources resources, float halfWidth) => _confetti.Of(resources, halfWidth);

    private static Prefab Confetti(Sprite? sprite, float halfWidth)
    {
        return new Prefab("Confetti", world =>
        {
            var root = world.CreateObject("Confetti");
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var cannon = world.CreateObject(side < 0 ? "ConfettiLeft" : "ConfettiRight", root.Transform);
                cannon.Transform.LocalPosition = new System.Numerics.Vector3(side * halfWidth, 0, 0);
                var p = cannon.AddComponent(new ParticleSystem { Sprite = sprite });
                p.Count = 60;
                p.Lifetime = 3f;
                p.LifetimeJitter = 0.5f;
                // Up and inward: the highest pieces peak about a quarter of the screen up, under the panel.
                p.SpeedMin = 34;
                p.SpeedMax = 70;
                p.Direction = side < 0 ? 66 : 114;
                p.Spread = 40;
                p.Gravity = new System.Numerics.Vector2(0, -30);
                p.Drag = 1.2f;
                p.LocalSpace = true;
                p.StartSize = 1.4f;
                p.EndSize = 1.1f;
                p.SpinMax = 360;
                p.SortingOrder = 60;
                p.DrawOverUI = true;
                p.Colors = [Look.Gold, Look.Danger, Look.Play, Look.Accent, Color.Hex(0x3F8CFF)];
            }
            return root;
        });
    }

    /// <summary>The rocket's exhaust trail: warm puffs that shrink and fade where they were left.</summary>
    public static void Exhaust(World world, IResources resources, Player rocket)
    {
        var obj = world.CreateObject("ExhaustTrail");
        obj.AddComponent(new ParticleSystem
        {
            Sprite = resources.LoadSprite(Look.GLOW_SPRITE),
            PlayOnStart = false,
            Count = 48,
            Lifetime = 0.28f,
            LifetimeJitter = 0.06f,
            SpeedMin = 1,
            SpeedMax = 4,
            Direction = -90,
            Spread = 50,
            Drag = 2f,
            StartSize = 1.8f,
            EndSize = 0.4f,
            SpinMax = 90,
            SortingOrder = 29, // just under the rocket
            Colors = [Look.Gold, Look.Warm, Color.Hex(0xFFF1C1)],
            Random = new SystemRandom(7),
        });
        obj.AddComponent(new ExhaustTrail { Rocket = rocket });
    }

    /// <summary>The spark of a near miss, made once and played again at each one.</summary>
    public static void NearMiss(World world, IResources resources, Player rocket)
    {
        var obj = world.CreateObject("NearMissSpark");
        obj.AddComponent(new ParticleSystem
        {
            Sprite = resources.LoadSprite(Look.SPARK_SPRITE),
            PlayOnStart = false,
            Count = 12,
            Lifetime = 0.3f,
            LifetimeJitter = 0.08f,
            SpeedMin = 10,
            SpeedMax = 22,
            Drag = 3f,
            StartSize = 0.9f,
            EndSize = 0.2f,
            SortingOrder = 31,
            Colors = [Color.White, Look.Gold, Color.Hex(0x7FF0FF)],
            Random = new SystemRandom(11),
        });
        obj.AddComponent(new NearMissSparks { Rocket = rocket });
    }

    /// <summary>
    /// The rocket's hull breaking apart at a crash: a few pieces flung out spinning in the crash's slow
    /// motion, made once and played where the rocket was. Its random numbers are its own.
    /// </summary>
    public static ParticleSystem Shards(World world, IResources resources)
    {
        var obj = world.CreateObject("RocketShards");
        return obj.AddComponent(new ParticleSystem
        {
            Sprite = resources.LoadSprite(Look.SHARD_SPRITE),
            PlayOnStart = false,
            Count = 7,
            Lifetime = 0.2f,
            LifetimeJitter = 0.02f,
            SpeedMin = 40,
            SpeedMax = 80,
            Drag = 2f,
            StartSize = 1.5f,
            EndSize = 0.9f,
            SpinMax = 900f,
            SortingOrder = 31,
            Colors = [Color.White, Look.TextDim, Look.Danger],
            Random = new SystemRandom(13),
        });
    }

    private static Prefab Burst(string name, Sprite? sprite, Action<ParticleSystem> tune) => new(name, world =>
    {
        var obj = world.CreateObject(name);
        var particles = obj.AddComponent(new ParticleSystem { Sprite = sprite });
        tune(particles);
        return obj;
    });
}
