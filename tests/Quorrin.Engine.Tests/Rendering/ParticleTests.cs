/*
 * Checks a particle pool under manual emission: where particles appear, how the pool's size caps
 * them, and that emitting allocates no memory once warmed up.
 */
using System.Numerics;

namespace Quorrin.Engine.Tests.Rendering;

public class ParticleTests
{
    private static (World, Hosting.HeadlessHost, ParticleSystem) Trail()
    {
        var (world, host, _) = TestWorld.Create();
        var obj = world.CreateObject("Trail");
        // With no speed and a long, fixed lifetime, particles stay where they were emitted, and
        // only the pool of 20 limits their number.
        var trail = obj.AddComponent(new ParticleSystem { PlayOnStart = false, Count = 20, Lifetime = 10, LifetimeJitter = 0, SpeedMin = 0, SpeedMax = 0 });
        return (world, host, trail);
    }

    [Fact]
    public void Emitted_particles_start_where_the_object_is_then_and_never_outgrow_the_pool()
    {
        var (_, host, trail) = Trail();
        host.Step(1);
        Assert.Equal(0, trail.Live.Length);
        for (var i = 0; i < 8; i++)
        {
            trail.Transform.Position = new Vector3(i, 0, 0);
            trail.Emit(3);
            host.Step(1);
        }
        Assert.Equal(20, trail.Live.Length);
        // Six emits of 3 give 18, and the seventh gets the last 2 places.
        Assert.Equal(7, trail.Live.ToArray().Select(p => p.Position.X).Distinct().Count()); // the eighth found the pool full
        Assert.Equal(0f, trail.Live[0].Position.X);
    }

    [Fact]
    public void Emitting_into_a_warm_pool_allocates_nothing_and_play_starts_a_whole_burst_again()
    {
        var (_, host, trail) = Trail();
        trail.Lifetime = 0.1f;
        host.Step(1);
        // This first round takes any one-time allocations before the baseline is read.
        trail.Emit(2);
        host.Step(10);

        // Counts this thread only, which is also the one stepping the frames.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            trail.Emit(1);
            host.Step(1);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        trail.Play();
        Assert.Equal(20, trail.Live.Length);
    }
}
