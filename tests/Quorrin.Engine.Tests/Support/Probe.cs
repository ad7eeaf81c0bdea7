/*
 * Gives the engine tests their fixture: TestWorld.Create builds a fresh world with a headless host
 * and an in-memory log, and a Probe attached to an object in it records lifecycle calls and the
 * tests' own marks. Entries all pass through Note, so a journal's order is the order in which the
 * steps ran.
 */
using System.Collections;
using Quorrin.Engine;
using Quorrin.Engine.Physics;

namespace Quorrin.Engine.Tests.Support;

/// <summary>A component that writes every step it takes into a shared journal.</summary>
public sealed class Probe : Component
{
    public List<string> Journal = new();
    public string Label = "probe";
    public Func<Probe, IEnumerator>? Routine;

    /// <summary>
    /// Entries read label.step@frame, such as probe.begin@0; tests search and slice that text, so
    /// its shape must stay.
    /// </summary>
    private void Note(string step) => Journal.Add($"{Label}.{step}@{Time.FrameCount}");

    public override void Awake() => Note("Awake");
    public override void Start()
    {
        Note("Start");
        if (Routine is not null) StartCoroutine(Routine(this));
    }
    public override void Update() => Note("Update");
    public override void FixedUpdate() => Note("Fixed");
    public override void OnTriggerEnter2D(Collider2D other) => Note("Trigger:" + other.GameObject.Name);
    public override void OnDestroy() => Note("Destroy");
    public void Mark(string what) => Note(what);
}

public static class TestWorld
{
    public static (World World, Hosting.HeadlessHost Host, MemoryLog Log) Create()
    {
        var log = new MemoryLog();
        var world = new World(log, new SystemRandom(1));
        var host = new Hosting.HeadlessHost(world);
        return (world, host, log);
    }
}
