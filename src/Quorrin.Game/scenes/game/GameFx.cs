using Quorrin.Engine;

namespace Quorrin.Game.Scenes.GameParts;

/// <summary>The play scene's particle bursts: death, rescue and the confetti of a win.</summary>
public static class GameFx
{
    public static Prefab Explosion(IResources resources) => Burst("fx_Dead", resources.LoadSprite(Look.SparkSprite), p =>
    {
        p.Count = 28;
        p.Lifetime = 0.45f;
        p.SpeedMin = 10;
        p.SpeedMax = 28;
        p.StartSize = 1.6f;
        p.Colors = [Look.Warm, Look.Danger, Look.Gold];
    });

    public static Prefab Rescue(IResources resources) => Burst("fx_ColorChange", resources.LoadSprite(Look.StarSprite), p =>
    {
        p.Count = 16;
        p.Lifetime = 0.45f;
        p.SpeedMin = 6;
        p.SpeedMax = 16;
        p.StartSize = 1.2f;
        p.Colors = [Color.White, Look.Gold, Color.Hex(0x7FF0FF)];
    });

    /// <summary>
    /// Pops up from the top of the screen and drifts down over the level-complete panel in slow spirals; it
    /// stays until the scene is reloaded. Gentle launch speeds keep the pieces on screen rather than above its top edge.
    /// </summary>
    public static Prefab Confetti(IResources resources) => Burst("Confetti", resources.LoadSprite(Look.ConfettiSprite), p =>
    {
        p.Count = 120;
        p.Lifetime = 5f;
        p.LifetimeJitter = 1f;
        p.SpeedMin = 8;
        p.SpeedMax = 30;
        p.Direction = 90;
        p.Spread = 170;
        p.Gravity = new System.Numerics.Vector2(0, -14);
        p.Drag = 1.2f;
        p.StartSize = 1.4f;
        p.EndSize = 1.1f;
        p.SpinMax = 360;
        p.SortingOrder = 60;
        p.DrawOverUI = true;
        p.Colors = [Look.Gold, Look.Danger, Look.Play, Look.Accent, Color.Hex(0x3F8CFF)];
    });

    private static Prefab Burst(string name, Sprite? sprite, Action<ParticleSystem> tune) => new(name, world =>
    {
        var obj = world.CreateObject(name);
        var particles = obj.AddComponent(new ParticleSystem { Sprite = sprite });
        tune(particles);
        return obj;
    });
}
