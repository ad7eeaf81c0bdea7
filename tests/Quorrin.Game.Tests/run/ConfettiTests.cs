/*
 * Checks the confetti thrown on a win: where its pieces are drawn, and whether its objects are
 * reused across restarts. Both tests drive a PlayScene to the win and past the one-second wait
 * before the level-complete panel opens. The first then measures live pieces against the panel's
 * box, while the second compares the confetti object found after each of three wins. The level is
 * kept in the static Params across restarts, so each win in the second test is at a higher level.
 */
using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.UI;
using Quorrin.Game.Run;
using Quorrin.Game.Tests.Support;

namespace Quorrin.Game.Tests.Run;

public class ConfettiTests
{
    [Fact]
    public void The_wins_confetti_frames_the_panel_and_never_crosses_its_box()
    {
        using var scene = PlayScene.Load(level: 1);
        scene.Step();
        scene.Rescue(10);
        scene.StepSeconds(1.05f);
        var gm = scene.Manager;
        Assert.True(gm.LevelCompletePanel!.ActiveSelf);
        var box = gm.LevelCompletePanel.Transform.Find("Box")!.GameObject.GetComponent<RectTransform>()!.GetScreenRect();
        // The camera is still catching up with a rocket that flew fast into the win.
        scene.Rocket.Transform.Position += new Vector3(0, 30, 0);
        var camera = scene.World.MainCamera!;
        var bursts = new List<ParticleSystem>();
        scene.World.FindObjectsOfType(bursts);
        var confetti = bursts.Where(b => b.DrawOverUI).ToList();
        Assert.NotEmpty(confetti);

        var seenOnScreen = 0;
        for (var tick = 0; tick < 50; tick++)
        {
            scene.StepSeconds(0.1f);
            foreach (var burst in confetti)
                foreach (var p in burst.Live)
                {
                    var at = camera.WorldToScreenPoint(new Vector3(burst.WorldPosition(p), 0));
                    // Size is in world units, so dividing by UnitsPerPixel turns it into pixels: a
                    // piece of size 0.4 at 0.01 units per pixel is 40 pixels wide and reaches 20
                    // from its centre.
                    var half = p.Size / camera.UnitsPerPixel / 2;
                    var crosses = at.X + half > box.Min.X && at.X - half < box.Max.X && at.Y + half > box.Min.Y && at.Y - half < box.Max.Y;
                    Assert.False(crosses, $"a piece at {at} crosses the panel's box {box.Min}..{box.Max} {tick / 10f:0.0} s after it opened");
                    if (at.X >= 0 && at.X <= 1080 && at.Y >= 0 && at.Y <= 1920)
                        seenOnScreen++;
                }
        }
        // Pieces that stay off screen cannot cross the box, so without this count the test could
        // pass with nothing visible. One piece adds up to 50, once for each tick.
        Assert.True(seenOnScreen > 1000, $"only {seenOnScreen} piece-frames were on screen");
    }

    [Fact]
    public void Wins_after_restarts_throw_confetti_kept_from_before_instead_of_building_it()
    {
        using var scene = PlayScene.Load(level: 1);
        var thrown = new List<GameObject>();
        for (var win = 0; win < 3; win++)
        {
            if (win > 0)
                scene.Manager.Restart();
            thrown.Add(Win(scene));
        }

        Assert.Equal(4, Params.currentLevel);
        // The second restart's build found enough copies made before: the win took one of them.
        Assert.Same(thrown[1], thrown[2]);
    }

    private static GameObject Win(PlayScene scene)
    {
        scene.Step();
        // The target depends on the level, so rescues are made one at a time until the win flag is
        // set; the bound of 100 turns a win that never comes into a failure.
        for (var rescues = 0; !Params.levelCopmlete; rescues++)
        {
            Assert.True(rescues < 100, "the level was never won");
            scene.Rescue();
        }
        scene.StepSeconds(1.05f);
        return scene.World.Find("Confetti")!;
    }
}
