/*
 * Pins the order in which the engine calls a component's steps. Probe components write a label,
 * the step and the frame number into a journal, and the tests compare or count its entries after
 * loading a scene or stepping the host. Later tests cover a stopped clock and a component that
 * throws.
 */
using System.Collections;

namespace Quorrin.Engine.Tests.Core;

public class FrameOrderTests
{
    [Fact]
    public void One_frame_runs_physics_then_triggers_then_update_then_sequences_then_end_of_frame()
    {
        var (world, host, _) = TestWorld.Create();
        var journal = new List<string>();
        world.RegisterScene("S", w =>
        {
            // Both objects stand at the origin, so the circle of radius 1 lies inside the 4 by 4
            // box and the first physics step already reports the trigger.
            var obj = w.CreateObject("A");
            obj.AddComponent(new Quorrin.Engine.Physics.Rigidbody2D());
            obj.AddComponent(new Quorrin.Engine.Physics.CircleCollider2D { Radius = 1 });
            obj.AddComponent(new Probe { Journal = journal, Label = "a", Routine = Each });
            var wall = w.CreateObject("Wall");
            wall.AddComponent(new Quorrin.Engine.Physics.BoxCollider2D { Size = new(4, 4) });
        });
        world.LoadScene("S");
        host.FrameDelta = 0.02f; // exactly one physics step per frame
        host.Step();

        // The number after @ is the frame. Loading alone, at frame 0, wakes and starts the probe
        // and runs its sequence to the first yield; the one step then adds the frame 1 entries.
        Assert.Equal(
            ["a.Awake@0", "a.Start@0", "a.seq0@0", "a.Fixed@1", "a.Trigger:Wall@1", "a.Update@1", "a.seq1@1"],
            journal);

        // Never ends by itself: each resume writes one mark, so the journal shows how often and
        // when the sequence ran.
        static IEnumerator Each(Probe p)
        {
            for (var i = 0; ; i++)
            {
                p.Mark("seq" + i);
                yield return null;
            }
        }
    }

    [Fact]
    public void Creation_steps_of_a_whole_scene_run_before_any_start_step()
    {
        var (world, _, _) = TestWorld.Create();
        var journal = new List<string>();
        world.RegisterScene("S", w =>
        {
            w.CreateObject("A").AddComponent(new Probe { Journal = journal, Label = "a" });
            w.CreateObject("B").AddComponent(new Probe { Journal = journal, Label = "b" });
        });
        world.LoadScene("S");
        // No host step is needed: the journal is complete when LoadScene returns.
        Assert.Equal(["a.Awake@0", "b.Awake@0", "a.Start@0", "b.Start@0"], journal);
    }

    [Fact]
    public void No_physics_step_runs_while_the_time_scale_is_zero()
    {
        var (world, host, _) = TestWorld.Create();
        var probe = new Probe();
        world.CreateObject("A").AddComponent(probe);
        world.Clock.TimeScale = 0;
        // Updates go on at time scale zero, which the 30 entries show; only the physics stands
        // still.
        host.Step(30);
        Assert.DoesNotContain(probe.Journal, s => s.StartsWith("probe.Fixed"));
        Assert.Equal(30, probe.Journal.Count(s => s.StartsWith("probe.Update")));
    }

    [Fact]
    public void A_failing_step_aborts_only_that_component()
    {
        var (world, host, log) = TestWorld.Create();
        world.CreateObject("Bad").AddComponent(new Throws());
        var probe = new Probe();
        world.CreateObject("Good").AddComponent(probe);
        host.Step(3);
        Assert.Equal(3, probe.Journal.Count(s => s.StartsWith("probe.Update")));
        // One error for each of the three frames: the component is called again after it failed.
        Assert.Equal(3, log.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("IndexOutOfRangeException")));
    }

    private sealed class Throws : Component
    {
        /// <summary>
        /// Index 0 of an empty array throws IndexOutOfRangeException, the name looked for in the
        /// log.
        /// </summary>
        public override void Update() => _ = Array.Empty<int>()[0];
    }
}
