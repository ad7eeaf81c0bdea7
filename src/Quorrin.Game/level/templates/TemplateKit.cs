using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.Physics;
using Quorrin.Game.Run;

namespace Quorrin.Game.Level.Templates;

/// <summary>
/// Builds obstacle groups: a root that removes itself once the rocket has left it behind, solid parts
/// tagged as obstacles, and astronauts whose pickup collider hangs under their own root. A group's
/// content lies between 8 and 42 units above its origin, so consecutive slots leave a gap to fly through.
/// </summary>
public sealed class TemplateKit
{
    private readonly World _world;
    private readonly IResources _resources;

    private TemplateKit(World world, GameObject root)
    {
        _world = world;
        _resources = world.Services.Get<IResources>();
        Root = root;
    }

    public GameObject Root { get; }

    public static Prefab Group(string name, Action<TemplateKit> fill) => new(name, world =>
    {
        var root = world.CreateObject(name);
        root.AddComponent<ObstacleParent>();
        fill(new TemplateKit(world, root));
        return root;
    });

    /// <summary>A solid part at a place in the group, optionally turned, with its motion set by <paramref name="motion"/>.</summary>
    public GameObject Obstacle(ObstacleArt art, Vector2 at, float rotation = 0, Action<ObstacleMovement>? motion = null, float length = 0)
    {
        var obj = _world.CreateObject(NameOf(art), Root.Transform);
        obj.Tag = Player.OBSTACLE_TAG;
        obj.Transform.LocalPosition = new Vector3(at, 0);
        obj.Transform.LocalRotation = rotation;
        var size = length > 0 ? new Vector2(length, art.Size.Y) : art.Size;
        obj.AddComponent(new SpriteRenderer { Sprite = _resources.LoadSprite(art.Sprite), Size = size, SortingOrder = 10 });
        if (art == ObstacleArt.Comet)
            obj.AddComponent(new CircleCollider2D { Radius = art.HitRadius, Offset = new Vector2(2.6f, 0) });
        else if (art.HitRadius > 0)
            obj.AddComponent(new CircleCollider2D { Radius = art.HitRadius });
        else
            obj.AddComponent(new BoxCollider2D { Size = size * new Vector2(0.96f, 0.8f) });
        if (motion is not null)
            motion(obj.AddComponent<ObstacleMovement>());
        return obj;
    }

    /// <summary>
    /// A laser gate with a gap: an emitter on each edge of the gap, each firing its beam outward into
    /// the wall. A motion on the gate moves the gap.
    /// </summary>
    public void LaserGate(float y, float gapCentre, float gapWidth, Action<ObstacleMovement>? motion = null)
    {
        const float BEAM_LENGTH = 40f;
        var gate = _world.CreateObject("LaserGate", Root.Transform);
        gate.Transform.LocalPosition = new Vector3(gapCentre, y, 0);
        var emitterHalf = ObstacleArt.LaserEmitter.Size.X / 2;
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var edge = side * (gapWidth / 2 + emitterHalf);
            var beam = _world.CreateObject("Beam", gate.Transform);
            beam.Tag = Player.OBSTACLE_TAG;
            beam.Transform.LocalPosition = new Vector3(edge + side * BEAM_LENGTH / 2, 0, 0);
            beam.AddComponent(new SpriteRenderer { Sprite = _resources.LoadSprite(ObstacleArt.LaserBeam.Sprite), Size = new Vector2(BEAM_LENGTH, 1f), SortingOrder = 9 });
            beam.AddComponent(new BoxCollider2D { Size = new Vector2(BEAM_LENGTH, 0.6f) });
            var emitter = _world.CreateObject("Emitter", gate.Transform);
            emitter.Tag = Player.OBSTACLE_TAG;
            emitter.Transform.LocalPosition = new Vector3(edge, 0, 0);
            emitter.Transform.LocalScale = new Vector3(side, 1, 1);
            emitter.AddComponent(new SpriteRenderer { Sprite = _resources.LoadSprite(ObstacleArt.LaserEmitter.Sprite), Size = ObstacleArt.LaserEmitter.Size, SortingOrder = 10 });
            emitter.AddComponent(new CircleCollider2D { Radius = ObstacleArt.LaserEmitter.HitRadius });
        }
        if (motion is not null)
            motion(gate.AddComponent<ObstacleMovement>());
    }

    /// <summary>An astronaut: its root tumbles; the pickup collider under it is what the rocket touches.</summary>
    public GameObject Astronaut(Vector2 at, Action<ObstacleMovement>? motion = null)
    {
        var astronaut = _world.CreateObject("Spaceman", Root.Transform);
        astronaut.Transform.LocalPosition = new Vector3(at, 0);
        astronaut.AddComponent<SpacemanManager>();
        var glow = _world.CreateObject("Glow", astronaut.Transform);
        glow.AddComponent(new SpriteRenderer { Sprite = _resources.LoadSprite(ObstacleArt.AstronautGlowSprite), Size = ObstacleArt.AstronautGlowSize, SortingOrder = 11 });
        astronaut.AddComponent(new SpriteRenderer { Sprite = _resources.LoadSprite(ObstacleArt.AstronautSprite), Size = ObstacleArt.AstronautSize, SortingOrder = 12 });
        var pickup = _world.CreateObject("Pickup", astronaut.Transform);
        pickup.Tag = Player.ASTRONAUT_TAG;
        pickup.AddComponent(new CircleCollider2D { Radius = 2f });
        if (motion is not null)
            motion(astronaut.AddComponent<ObstacleMovement>());
        return astronaut;
    }

    private static string NameOf(ObstacleArt art) => art.Sprite[(art.Sprite.LastIndexOf('/') + 1)..];
}
