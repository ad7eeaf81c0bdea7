/// <summary>
/// Bytes the engine allocates per frame in steady state: 500 objects, waiting sequences, colliders, and groups
/// instantiated and destroyed as a run does, 3,600 frames. Copies of a template are used again once destroyed,
/// so after the warm-up (which makes as many copies as are ever alive at once) the churn allocates nothing.
/// </summary>
public sealed class EngineAllocationHarness : IHarness
{
    public string Verb => "engine-alloc";

    public int Run(string[] args)
    {
        var failed = false;
        foreach (var churn in new[] { false, true })
        {
            var host = BusyScene.Create(500, churn);
            host.World.LoadScene("Busy");
            host.Step(600); // warm-up: lists grown, JIT done, copies made
            const int frames = 3600;
            var collections = GC.CollectionCount(0);
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(frames);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            collections = GC.CollectionCount(0) - collections;
            Console.WriteLine($"engine frame, 500 objects{(churn ? ", instantiate/destroy churn" : "")}: {bytes} bytes over {frames} frames = " +
                              $"{(double)bytes / frames:F2} bytes/frame, {collections} gen-0 collections");
            failed |= bytes != 0;
        }
        return failed ? 1 : 0;
    }
}
