/*
 * Measures a single Step on two hosts that Setup builds and loads once, so later iterations
 * continue the same scenes.
 */
using BenchmarkDotNet.Attributes;
using Quorrin.Engine.Hosting;

/// <summary>Cost of one engine frame: an empty scene, and a busy one.</summary>
[MemoryDiagnoser]
public class EngineFrameBenchmarks
{
    private HeadlessHost _empty = null!;
    private HeadlessHost _busy = null!;

    [GlobalSetup]
    public void Setup()
    {
        _empty = BusyScene.Create(0);
        _empty.World.LoadScene("Empty");
        _busy = BusyScene.Create(500);
        _busy.World.LoadScene("Busy");
        // Both hosts run 120 frames first, to keep start-up work out of the measured frames.
        _empty.Step(120);
        _busy.Step(120);
    }

    [Benchmark]
    public void EmptySceneFrame() => _empty.Step();

    [Benchmark]
    public void BusySceneFrame() => _busy.Step();
}
