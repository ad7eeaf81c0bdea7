using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.Audio;
using Quorrin.Engine.Physics;
using Quorrin.Engine.UI;
using Quorrin.Game.Level;
using Quorrin.Game.Level.Templates;
using Quorrin.Game.Run;
using Quorrin.Game.Run.Effects;

namespace Quorrin.Game.Scenes.GameParts;

/// <summary>
/// The world of the play scene. The camera shows 110 units of height (about 62 across, the walls
/// just inside); the corridor between the walls is 51 units wide; groups are 50 units apart, so about
/// two are on screen. The camera aims well above the rocket and follows it closely, so the rocket
/// rides low and most of the screen is the way ahead: at a brisk climb a hazard shows a good
/// second before it is reached. The rocket starts under the first group, on an empty stretch where
/// the start texts stand.
/// </summary>
internal static class GameWorldLayout
{
    public const float ORTHOGRAPHIC_SIZE = 55f;
    public const int CAMERA_Y_OFFSET = 44;
    public const float ROCKET_START_Y = -24f;
    public const float CAMERA_SMOOTH_TIME = 0.08f;
    public const float CORRIDOR_HALF_WIDTH = 25.5f;
    public static readonly Vector2 RocketSize = new(3.2f, 5f);

    private const float WALL_WIDTH = 4f;
    private const float WALL_INNER_EDGE = 3.65f; // from the picture's outer side
    private const float WALL_HEIGHT = 12000f; // longer than any climb within the longest countdown

    public static GameObject Camera(World world, GameObject rocket)
    {
        var camera = world.CreateObject("Main Camera");
        camera.Transform.Position = new Vector3(0, ROCKET_START_Y + CAMERA_Y_OFFSET, FollowPlayer.DEPTH_OFFSET);
        camera.AddComponent(new Camera { OrthographicSize = ORTHOGRAPHIC_SIZE });
        camera.AddComponent(new FollowPlayer { PlayerObj = rocket, yOffset = CAMERA_Y_OFFSET, smoothTime = CAMERA_SMOOTH_TIME });
        camera.AddComponent(new CameraShake());
        return camera;
    }

    public static GameObject Rocket(World world)
    {
        var resources = world.Services.Get<IResources>();
        var rocket = world.CreateObject("Player");
        rocket.Transform.Position = new Vector3(0, ROCKET_START_Y, 0);
        rocket.AddComponent(new SpriteRenderer { Size = RocketSize, SortingOrder = 30 });
        rocket.AddComponent(new Rigidbody2D());
        // The hull without the flame: nose, shoulders and the fins' outer corners.
        rocket.AddComponent(new PolygonCollider2D { Points = [new(0, 2.3f), new(-1f, 0.8f), new(-1.4f, -1.5f), new(1.4f, -1.5f), new(1f, 0.8f)] });
        rocket.AddComponent(new AudioSource());
        var explosion = GameFx.Explosion(resources);
        var rescue = GameFx.Rescue(resources);
        // Quick rescues overlap their bursts; a run ends in at most one explosion, ready before the first.
        CopiesAhead.Prepare(world, explosion, atLeast: 1);
        CopiesAhead.Prepare(world, rescue);
        var player = rocket.AddComponent(new Player
        {
            fx_Dead = explosion,
            fx_ColorChange = rescue,
            DeadClip = resources.LoadClip(Look.ROCKET_DEAD_CLIP),
            ItemClip = resources.LoadClip(Look.ROCKET_ITEM_CLIP),
        });
        GameFx.Exhaust(world, resources, player);
        GameFx.NearMiss(world, resources, player);
        rocket.AddComponent(new ThrustSound { Rocket = player });
        rocket.AddComponent(new RescueChime { Rocket = player });
        return rocket;
    }

    public static ObstacleManager Spawner(World world, GameObject rocket)
    {
        var obj = world.CreateObject("ObstacleManager");
        var spawner = obj.AddComponent(new ObstacleManager { PlyerObj = rocket });
        ObstaclePools.Fill(spawner);
        return spawner;
    }

    /// <summary>The two side walls, deadly like obstacles, drifting slowly upward.</summary>
    public static void Walls(World world)
    {
        var sprite = world.Services.Get<IResources>().LoadSprite(Look.WALL_SPRITE);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var wall = world.CreateObject(side < 0 ? "WallLeft" : "WallRight");
            wall.Tag = Player.OBSTACLE_TAG;
            var centreX = CORRIDOR_HALF_WIDTH + (WALL_INNER_EDGE - WALL_WIDTH / 2);
            wall.Transform.Position = new Vector3(side * centreX, WALL_HEIGHT / 2 - 200, 0);
            // The picture is the left wall; the right one is its mirror.
            wall.Transform.LocalScale = new Vector3(-side, 1, 1);
            wall.AddComponent(new SpriteRenderer { Sprite = sprite, Size = new Vector2(WALL_WIDTH, WALL_HEIGHT), TileVertically = true, SortingOrder = 20 });
            wall.AddComponent(new BoxCollider2D { Size = new Vector2(WALL_INNER_EDGE, WALL_HEIGHT), Offset = new Vector2((WALL_INNER_EDGE - WALL_WIDTH) / 2, 0) });
            wall.AddComponent<WallManager>();
        }
    }

    private static readonly TemplatesByWidth _depthFields = new(DepthField);

    /// <summary>
    /// The depth layers behind the corridor: far stars, far planets and near dust as small sprites under
    /// the camera, and the backdrop picture that slides behind them. The layers are the same in every play
    /// scene, so the field is a template whose copy each scene takes again.
    /// </summary>
    public static void DepthLayers(World world, GameObject camera, RectTransform backdrop)
    {
        var halfWidth = ORTHOGRAPHIC_SIZE * world.ScreenSize.X / world.ScreenSize.Y;
        var template = _depthFields.Of(world.Services.Get<IResources>(), halfWidth);
        // At the camera, so it sits at the camera's own origin.
        var field = world.Instantiate(template, camera.Transform.Position, parent: camera.Transform);
        field.GetComponent<Parallax>()!.backdrop = backdrop;
    }

    /// <summary>The layers laid out by a random source of their own, under one root that slides them.</summary>
    private static Prefab DepthField(IResources resources, float halfWidth) => new("Parallax", world =>
    {
        var random = new SystemRandom(5);
        var root = world.CreateObject("Parallax");
        Parallax.Layer Layer(string name, string[] sprites, int count, float rate, float minSize, float maxSize, Color tint, float minAlpha, float maxAlpha, int order)
        {
            var pictures = Array.ConvertAll(sprites, resources.LoadSprite);
            var items = new Transform[count];
            var heights = new float[count];
            var band = 2 * Parallax.SPAN / count;
            for (var i = 0; i < count; i++)
            {
                var obj = world.CreateObject(name, root.Transform);
                var size = random.Range(minSize, maxSize);
                // One item per band of the span, so a sparse layer never bunches up or leaves a long gap.
                heights[i] = -Parallax.SPAN + band * (i + random.Range(0.15f, 0.85f));
                obj.Transform.LocalPosition = new Vector3(random.Range(-halfWidth, halfWidth), heights[i], -FollowPlayer.DEPTH_OFFSET);
                obj.AddComponent(new SpriteRenderer
                {
                    Sprite = pictures[i % pictures.Length],
                    Size = new Vector2(size),
                    Color = tint.WithAlpha(random.Range(minAlpha, maxAlpha)),
                    SortingOrder = order,
                });
                items[i] = obj.Transform;
            }
            return new Parallax.Layer { Rate = rate, Items = items, Heights = heights };
        }

        root.AddComponent(new Parallax
        {
            layers =
            [
                Layer("FarStar", [Look.STAR_SPRITE], 26, 1f / 6, 0.35f, 0.8f, Color.White, 0.3f, 0.7f, order: 0),
                Layer("FarPlanet", Look.FarPlanetSprites, 3, 0.3f, 5f, 8f, Look.FarPlanetTint, 0.55f, 0.7f, order: 1),
                Layer("NearDust", [Look.GLOW_SPRITE], 14, 0.5f, 0.25f, 0.55f, Color.White, 0.25f, 0.5f, order: 2),
            ],
        });
        return root;
    });

    /// <summary>Far dust that drifts up by itself, so the field never looks frozen while the rocket waits.</summary>
    public static void Dust(World world)
    {
        var dust = world.CreateObject("SpaceDust");
        dust.AddComponent(new SpriteRenderer
        {
            Sprite = world.Services.Get<IResources>().LoadSprite(Look.STAR_SPRITE),
            Size = new Vector2(0.6f, 0.6f),
            Color = Color.White.WithAlpha(0.5f),
            SortingOrder = 1,
        });
        dust.AddComponent(new Rigidbody2D());
        dust.AddComponent<CameraMove>();
    }
}
