using System.Collections;

namespace Quorrin.Engine.Tests.Sequences;

/// <summary>
/// A sequence written as steps runs exactly like the iterator with the same steps and waits, however
/// often it is started, and a start after the last run ended allocates nothing.
/// </summary>
public class StepSequenceTests
{
    private static readonly WaitForSecondsRealtime _half = new(0.5f);
    private static readonly WaitForSeconds _short = new(0.3f);

    private static IEnumerator AsIterator(Probe p)
    {
        p.Mark("a");
        yield return _half;
        p.Mark("b");
        yield return _short;
        p.Mark("c");
    }

    private static StepSequence AsSteps(Probe p) => new(() => p.Mark("a"), (_half, () => p.Mark("b")), (_short, () => p.Mark("c")));

    // At each frame: "start", "hide" (deactivate the owner, which stops its sequences) or "show".
    [Theory]
    [InlineData("0:start")]
    [InlineData("0:start 150:start")] // again after the end
    [InlineData("0:start 20:start 100:start")] // again while the first waits, in each wait
    [InlineData("0:start 10:start 30:start 140:start")]
    [InlineData("0:start 20:hide 21:show 22:start")] // stopped, then started
    [InlineData("0:start 20:hide 20:show 20:start")] // stopped and started again before the runner dropped it
    public void Runs_like_the_iterator_with_the_same_steps(string script) =>
        Assert.Equal(Play(script, iterator: true), Play(script, iterator: false));

    private static List<string> Play(string script, bool iterator)
    {
        var (world, host, _) = TestWorld.Create();
        host.FrameDelta = 0.01f;
        world.Clock.TimeScale = 0.5f;
        var probe = world.CreateObject("Owner").AddComponent(new Probe { Label = "p" });
        var steps = AsSteps(probe);
        var events = script.Split(' ').Select(e => e.Split(':')).Select(e => (Frame: int.Parse(e[0]), What: e[1])).ToList();
        for (var frame = 0; frame < 250; frame++)
        {
            foreach (var (_, what) in events.Where(e => e.Frame == frame))
            {
                if (what == "start" && iterator) probe.StartCoroutine(AsIterator(probe));
                else if (what == "start") steps.Start(probe);
                else probe.GameObject.SetActive(what == "show");
            }
            host.Step();
        }
        return probe.Journal.Where(j => !j.Contains("Update") && !j.Contains("Fixed")).ToList();
    }

    [Fact]
    public void A_start_after_the_last_run_ended_allocates_nothing()
    {
        var (world, host, _) = TestWorld.Create();
        var probe = world.CreateObject("Owner").AddComponent(new Probe { Label = "p" });
        var counted = 0;
        var steps = new StepSequence(() => counted++, (_half, () => counted++));
        steps.Start(probe);
        host.StepSeconds(1);

        var before = GC.GetAllocatedBytesForCurrentThread();
        steps.Start(probe);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        host.StepSeconds(1);

        Assert.Equal(0, bytes);
        Assert.Equal(4, counted);
    }
}
