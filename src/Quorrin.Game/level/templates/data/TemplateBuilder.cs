/*
 * Wraps a template definition in a prefab whose factory creates the objects in a given world. The
 * factory makes the root, then Add creates each part and calls itself for the nested ones, so the
 * object tree mirrors the definition tree. Components are created anew on each run, while the
 * definitions are only read. It relies on checks made when the files were read, such as the
 * presence of the glow picture.
 */
using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.Physics;
using Quorrin.Game.Run;

namespace Quorrin.Game.Level.Templates.Data;

/// <summary>
/// Turns a read template into a <see cref="Prefab"/>: a root that removes its group once the rocket has
/// left it behind, solid parts tagged "Obstacle", and astronauts whose tagged pickup hangs under their
/// own root (a rescue removes the pickup's parent, and with it the whole astronaut).
/// </summary>
public static class TemplateBuilder
{
    public const string PICKUP = "Pickup";
    public const string GLOW = "Glow";

    public static Prefab Build(TemplateDefinition template, ArtLibrary art)
    {
        // The null-forgiving marks hold because ArtLibrary.Read refuses a library whose glow entry
        // is absent or has no picture.
        var glow = art.Find(ArtLibrary.ASTRONAUT_GLOW)!.Sprite!;
        return new Prefab(template.Name, world =>
        {
            var root = world.CreateObject(template.Name);
            root.AddComponent<ObstacleParent>();
            foreach (var part in template.Parts)
                Add(world, part, root.Transform, glow);
            return root;
        });
    }

    private static void Add(World world, PartDefinition part, Transform parent, SpriteDefinition glow)
    {
        var obj = world.CreateObject(part.Name, parent);
        // Placement is local to the parent, so a nested part's position, rotation and scale are
        // measured in the frame of the part that holds it.
        obj.Transform.LocalPosition = new Vector3(part.At, 0);
        obj.Transform.LocalRotation = part.Rotation;
        obj.Transform.LocalScale = new Vector3(part.Scale, 1);
        if (part.Sprite is { } sprite)
            obj.AddComponent(Renderer(sprite));
        // Group and decor parts match no case: they get neither tag nor collider and serve only as
        // a pivot or a picture.
        switch (part.Type)
        {
            case PartType.Obstacle:
                obj.Tag = Player.OBSTACLE_TAG;
                AddColliders(obj, part.Shapes);
                break;
            case PartType.Astronaut:
                obj.AddComponent<SpacemanManager>();
                world.CreateObject(GLOW, obj.Transform).AddComponent(Renderer(glow));
                // Tag and colliders go on this child rather than on obj, because a rescue removes
                // the pickup's parent. Putting them on obj would make that parent whatever holds
                // the astronaut.
                var pickup = world.CreateObject(PICKUP, obj.Transform);
                pickup.Tag = Player.ASTRONAUT_TAG;
                AddColliders(pickup, part.Shapes);
                break;
        }
        // The movement sits on the part's own object, so nested parts and an astronaut's glow and
        // pickup are carried along with it.
        if (part.Motion is { } motion)
            motion.ApplyTo(obj.AddComponent<ObstacleMovement>());
        foreach (var child in part.Parts)
            Add(world, child, obj.Transform, glow);
    }

    private static SpriteRenderer Renderer(SpriteDefinition sprite)
        => new() { Sprite = sprite.Sprite, Size = sprite.Size, SortingOrder = sprite.Order, Color = sprite.Tint };

    private static void AddColliders(GameObject obj, IReadOnlyList<ShapeDefinition> shapes)
    {
        // Each shape becomes a collider of its own, so one object can combine several outlines. A
        // new ShapeDefinition subtype needs an arm here, or building throws.
        foreach (var shape in shapes)
            obj.AddComponent<Collider2D>(shape switch
            {
                CircleShape c => new CircleCollider2D { Radius = c.Radius, Offset = c.Offset },
                BoxShape b => new BoxCollider2D { Size = b.Size, Offset = b.Offset },
                PolygonShape p => new PolygonCollider2D { Points = p.Points, Offset = p.Offset },
                _ => throw new ArgumentOutOfRangeException(nameof(shapes)),
            });
    }
}
