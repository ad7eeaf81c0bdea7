/*
 * Checks how coroutines, delayed calls and the clock measure time, by stepping a headless world
 * frame by frame. A test builds its own world through TestWorld.Create, attaches a Probe and
 * steps; the Probe's journal, with entries such as probe.end@8, is what most of the assertions
 * read. Tests that count frames fix the host's frame delta first, because the expected numbers
 * follow from it and the time scale.
 */
using System.Collections;

namespace Quorrin.Engine.Tests.Sequences;

public class TimeAndSequenceTests
{
    private static IEnumerator WaitThenMark(Probe p, object wait)
    {
        p.Mark("begin");
        yield return wait;
        p.Mark("end");
    }

    [Theory]
    // kind, time scale, real seconds until the wait is over
    [InlineData("real", 0.05f, 1.0f)]
    [InlineData("game", 0.05f, 20.0f)]
    [InlineData("game", 1f, 1.0f)]
    [InlineData("real", 1f, 1.0f)]
    public void WaitsEndAfterTheirOwnClock(string kind, float timeScale, float expectedRealSeconds)
    {
        var (world, host, _) = TestWorld.Create();
        host.FrameDelta = 0.01f;
        world.Clock.TimeScale = timeScale;
        var probe = world.CreateObject("A").AddComponent(new Probe());
        object wait = kind == "real" ? new WaitForSecondsRealtime(1) : new WaitForSeconds(1);
        probe.StartCoroutine(WaitThenMark(probe, wait));
        Assert.Contains("probe.begin@0", probe.Journal); // the first step runs inside the start call

        var frames = 0;
        // The limit of 5000 frames ends the loop if the wait never does: that makes 50 s, far
        // outside the range below. At scale 0.05 a frame adds 0.0005 s of game time, so the game
        // wait needs about 2000 frames, or 20 s.
        while (!probe.Journal.Any(j => j.StartsWith("probe.end")) && frames < 5000) { host.Step(); frames++; }

        // One frame of 0.01 s either way is tolerated, plus a little for rounding, since a wait
        // can only end on a frame.
        Assert.InRange(frames * host.FrameDelta, expectedRealSeconds - 0.011f, expectedRealSeconds + 0.011f);
    }

    [Fact]
    public void A_sequence_stopped_by_its_handle_never_resumes()
    {
        var (world, host, _) = TestWorld.Create();
        var probe = world.CreateObject("A").AddComponent(new Probe());
        var handle = probe.StartCoroutine(WaitThenMark(probe, new WaitForSeconds(0.5f)));
        host.Step(10);
        probe.StopCoroutine(handle);
        host.StepSeconds(2);
        Assert.False(handle.IsRunning);
        Assert.DoesNotContain(probe.Journal, j => j.StartsWith("probe.end"));
    }

    [Fact]
    public void Sequences_stop_when_their_object_is_deactivated_or_destroyed()
    {
        var (world, host, _) = TestWorld.Create();
        var hidden = world.CreateObject("Hidden").AddComponent(new Probe { Label = "h" });
        var gone = world.CreateObject("Gone").AddComponent(new Probe { Label = "g" });
        hidden.StartCoroutine(WaitThenMark(hidden, new WaitForSeconds(0.5f)));
        gone.StartCoroutine(WaitThenMark(gone, new WaitForSeconds(0.5f)));
        hidden.GameObject.SetActive(false);
        world.Destroy(gone.GameObject);
        host.StepSeconds(1);
        // Reactivating the object and stepping past the wait again shows that deactivation ended
        // the sequence rather than pausing it.
        hidden.GameObject.SetActive(true);
        host.StepSeconds(1);
        Assert.DoesNotContain(hidden.Journal, j => j.StartsWith("h.end"));
        Assert.DoesNotContain(gone.Journal, j => j.StartsWith("g.end"));
    }

    [Fact]
    public void Invoke_calls_later_in_game_time()
    {
        var (world, host, _) = TestWorld.Create();
        host.FrameDelta = 0.1f;
        world.Clock.TimeScale = 0.5f;
        var probe = world.CreateObject("A").AddComponent(new Probe());
        // Frames count up from 0, so -1 can only mean that the call never came.
        var calledAt = -1L;
        probe.Invoke(() => calledAt = world.Clock.FrameCount, 1f);
        host.Step(30);
        Assert.Equal(20, calledAt); // 1 s of game time at half speed is 2 s of real time
    }

    [Fact]
    public void The_frame_delta_is_clamped_after_a_hitch()
    {
        var (world, _, _) = TestWorld.Create();
        // Stepping the world directly passes one 5 s frame: the game's delta is cut to the
        // maximum, while real time still counts all 5 s.
        world.Step(5f);
        Assert.Equal(world.Clock.MaxDeltaTime, world.Clock.DeltaTime);
        Assert.Equal(5.0, world.Clock.RealTimeSinceStartup, 3);
    }

    private static readonly string[] _lifecycleSteps = ["Awake", "Start", "Update", "Fixed"];

    /// <summary>
    /// Cuts the step name out from between the label's dot and the @, so probe.begin@0 yields
    /// begin, and drops entries whose name is a lifecycle step.
    /// </summary>
    private static IEnumerable<string> Marks(Probe p) =>
        p.Journal.Where(j => !_lifecycleSteps.Contains(j[(p.Label.Length + 1)..j.IndexOf('@')]));

    [Fact]
    public void A_finished_waits_overshoot_is_not_carried_into_the_next_wait()
    {
        var (world, host, _) = TestWorld.Create();
        host.FrameDelta = 0.3f;
        var probe = world.CreateObject("A").AddComponent(new Probe());
        probe.StartCoroutine(TwoWaits(probe));
        host.Step(10);

        // The first second ends in frame 4 (1.2 s); the next counts from there, so it ends at 2.2 s, in frame 8, not 7.
        Assert.Equal(["probe.begin@0", "probe.first@4", "probe.second@8"], Marks(probe));

        static IEnumerator TwoWaits(Probe p)
        {
            p.Mark("begin");
            yield return new WaitForSeconds(1);
            p.Mark("first");
            yield return new WaitForSeconds(1);
            p.Mark("second");
        }
    }

    [Fact]
    public void A_sequence_started_while_sequences_resume_waits_for_the_next_frame()
    {
        var (world, host, _) = TestWorld.Create();
        var probe = world.CreateObject("A").AddComponent(new Probe());
        probe.StartCoroutine(Starter(probe));
        host.Step(3);

        Assert.Equal(["probe.starter@0", "probe.started@1", "probe.resumed@2"], Marks(probe));

        static IEnumerator Starter(Probe p)
        {
            p.Mark("starter");
            yield return null;
            // Runs Started up to its first yield at once; if the pass that is resuming Starter
            // also picked up the new sequence, resumed would carry frame 1 instead of 2.
            p.StartCoroutine(Started(p));
        }

        static IEnumerator Started(Probe p)
        {
            p.Mark("started"); // its first step runs inside the start call, in the resume pass of frame 1
            yield return null;
            p.Mark("resumed");
        }
    }
}
