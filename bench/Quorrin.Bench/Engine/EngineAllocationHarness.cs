/// <summary>Bytes the engine allocates per frame in steady state: 500 objects, waiting sequences, colliders, 3,600 frames.</summary>
public sealed class EngineAllocationHarness : IHarness
{
    public string Verb => "engine-alloc";

    public int Run(string[] args)
    {
        var host = BusyScene.Create(500);
        host.World.LoadScene("Busy");
        host.Step(600); // warm-up: lists grown, JIT done
        const int frames = 3600;
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(frames);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"engine frame, 500 objects: {bytes} bytes over {frames} frames = {(double)bytes / frames:F2} bytes/frame");
        return bytes == 0 ? 0 : 1;
    }
}
