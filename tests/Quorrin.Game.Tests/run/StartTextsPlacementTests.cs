/*
 * Loads the play scene at several levels, with the tutorial seen or not, and checks on the screen
 * that no starting text overlaps an obstacle or an astronaut. The check runs once while the rocket
 * waits and again after each frame of a short climb. AssertClear does it: Graphics turns the
 * active text blocks into named screen rects, and each of these is compared with the projected
 * bounds of the colliders that matter.
 */
using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.Physics;
using Quorrin.Engine.UI;
using Quorrin.Game.Level.Autopilot;
using Quorrin.Game.Run;
using Quorrin.Game.Scenes;
using Quorrin.Game.Tests.Support;

namespace Quorrin.Game.Tests.Run;

/// <summary>The texts a run starts with (the level, the target, the prompt, the first run's tutorial) never stand over what the player must see.</summary>
public class StartTextsPlacementTests
{
    public static TheoryData<int, bool> Starts => new()
    {
        { 1, true }, { 1, false }, { 20, true }, { 201, true }, { 201, false },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void No_start_text_covers_an_obstacle_or_an_astronaut_while_the_rocket_waits_or_climbs_away(int level, bool tutorialSeen)
    {
        using var scene = PlayScene.Load(level, tutorialSeen);
        scene.Step();
        AssertClear(scene);
        // Climbing straight up from the start: the texts go with the stretch they stand on.
        scene.Game.Host.Hold(new Vector2(540, 300));
        // A crash ends the climb early, but the frame in which it happens is still checked.
        for (var frame = 0; frame < 30 && !scene.Rocket.isDead; frame++)
        {
            scene.Step();
            AssertClear(scene);
        }
    }

    private static void AssertClear(PlayScene scene)
    {
        var gm = scene.Manager;
        // Missing and inactive blocks drop out here, which is why Graphics may take its block as
        // not null.
        var texts = new List<GameObject?> { gm.levelObj, gm.targetTextObj, gm.touchToMoveTextObj, gm.tutorial }
            .Where(t => t is { ActiveInHierarchy: true }).SelectMany(Graphics).ToList();
        if (texts.Count == 0)
            return;
        var camera = scene.World.MainCamera!;
        var colliders = new List<Collider2D>();
        scene.World.FindObjectsOfType(colliders);
        // The two tags form one pattern, so the alive check and the exclusion of objects with a
        // WallManager apply to both.
        foreach (var collider in colliders.Where(c => c.IsActiveAndAlive && c.GameObject.Tag is Player.OBSTACLE_TAG or Player.ASTRONAUT_TAG
                                                      && c.GameObject.GetComponent<Quorrin.Game.Level.WallManager>() is null))
        {
            var shape = ShapeSnapshot.Of(collider, Placement.Of(collider.Transform));
            // World Y grows upward and screen Y downward, so the shape's left and top edges give
            // the smaller screen coordinates (a), its right and bottom edges the larger (b).
            var a = camera.WorldToScreenPoint(new Vector3(shape.Min.X, shape.Max.Y, 0));
            var b = camera.WorldToScreenPoint(new Vector3(shape.Max.X, shape.Min.Y, 0));
            foreach (var (name, rect) in texts)
            {
                // The rects overlap only if they cross on both axes, and touching edges don't
                // count: a text centred at X 540 and 200 wide ends at 640, so a collider that
                // begins at 640 is clear of it.
                var overlaps = a.X < rect.Centre.X + rect.Size.X / 2 && b.X > rect.Centre.X - rect.Size.X / 2
                               && a.Y < rect.Centre.Y + rect.Size.Y / 2 && b.Y > rect.Centre.Y - rect.Size.Y / 2;
                Assert.False(overlaps, $"{name} covers {collider.GameObject.Name} at frame {scene.World.Clock.FrameCount}");
            }
        }
    }

    /// <summary>What a text block draws (its labels and pictures) by the whole rects they may take on the screen.</summary>
    private static IEnumerable<(string, ScreenRect)> Graphics(GameObject? block)
    {
        var texts = new List<UIText>();
        var images = new List<UIImage>();
        block!.GetComponentsInChildren(texts);
        block.GetComponentsInChildren(images);
        // Empty labels, and below them fully transparent images, draw nothing and so can't cover
        // anything.
        foreach (var text in texts.Where(t => t.GameObject.ActiveInHierarchy && t.Text.Length > 0))
            yield return (text.GameObject.Name, text.GetComponent<RectTransform>()!.GetScreenRect());
        foreach (var image in images.Where(i => i.GameObject.ActiveInHierarchy && i.Color.A > 0))
            yield return (image.GameObject.Name, image.GetComponent<RectTransform>()!.GetScreenRect());
    }
}
