/*
 * Checks that a Prefab keeps destroyed copies and hands them out again, reset to the state its
 * template gave them. Most tests use Group, whose callback counts real builds, so reuse shows as
 * an unchanged count or as the same object. A destroyed copy goes back once a frame has ended or a
 * scene is loaded, which is why a step usually stands between Destroy and the next Instantiate.
 * One prefab can serve several worlds, so some tests also check what it remembers of worlds that
 * are gone.
 */
using System.Numerics;
using Quorrin.Engine.Physics;

namespace Quorrin.Engine.Tests.Core;

/// <summary>
/// A destroyed copy of a template comes back at the next instantiation as a fresh build would be: the
/// game sees no difference, save that nothing is allocated.
/// </summary>
public class PrefabReuseTests
{
    /// <summary>State set by the template, changed in play, and a start step that counts.</summary>
    private sealed class Drifter : Component
    {
        /// <summary>
        /// Speed is set by the template and must return with its value; Travelled and Starts must
        /// return to zero.
        /// </summary>
        public float Speed;
        public float Travelled;
        public int Starts;
        public override void Start() => Starts++;
        public override void Update()
        {
            // The distance and the rotation grow together, so after one frame both equal Speed.
            Travelled += Speed;
            Transform.Rotate(Speed);
        }
    }

    /// <summary>
    /// The tree is Group with the children Part and Hidden, and Pickup under Part. The callback
    /// runs inside the template, so it is called for a real build and not when a kept copy is given
    /// out.
    /// </summary>
    private static Prefab Group(List<string> journal, Action? built = null) => new("Group", w =>
    {
        built?.Invoke();
        var root = w.CreateObject("Group");
        root.AddComponent(new Drifter { Speed = 2 });
        var part = w.CreateObject("Part", root.Transform);
        part.Transform.LocalPosition = new Vector3(1, 2, 0);
        part.Tag = "Obstacle";
        part.AddComponent(new BoxCollider2D { Size = new Vector2(1, 1) });
        part.AddComponent(new Probe { Journal = journal, Label = "part" });
        var hidden = w.CreateObject("Hidden", root.Transform);
        hidden.SetActive(false);
        w.CreateObject("Pickup", part.Transform).AddComponent(new Probe { Journal = journal, Label = "pickup" });
        return root;
    });

    [Fact]
    public void A_destroyed_copy_comes_back_as_built_and_takes_its_steps_again()
    {
        var (world, host, _) = TestWorld.Create();
        var journal = new List<string>();
        var builds = 0;
        var prefab = Group(journal, () => builds++);
        var first = world.Instantiate(prefab, new Vector3(5, 0, 0));
        host.Step(3);
        // Played with: moved, turned, renamed, a part taken away, one switched on, a component added.
        first.Transform.Find("Part")!.LocalPosition = new Vector3(9, 9, 0);
        first.Name = "Moved";
        first.Transform.Find("Hidden")!.GameObject.SetActive(true);
        first.AddComponent(new Probe { Journal = journal, Label = "extra" });
        // The pickup dies a frame before its root, so the copy goes back with one part already
        // gone and reuse must revive that too.
        world.Destroy(first.Transform.Find("Part")!.Find("Pickup")!.GameObject);
        host.Step();
        world.Destroy(first);
        host.Step();
        journal.Clear();

        // Five steps have run by now, so this copy wakes at frame 5 and starts in frame 6.
        var second = world.Instantiate(prefab, new Vector3(-3, 4, 0));
        host.Step();

        Assert.Equal(1, builds);
        Assert.Same(first, second);
        Assert.True(second.Alive);
        Assert.Equal("Group", second.Name);
        Assert.Equal(new Vector3(-3, 4, 0), second.Transform.Position);
        var drifter = second.GetComponent<Drifter>()!;
        // One start and one frame at speed 2. The first life had four frames before its destroy,
        // so a Travelled that was not reset would already stand at 8.
        Assert.Equal((1, 2f, 2f), (drifter.Starts, drifter.Travelled, second.Transform.Rotation));
        // Looks at the root alone, where the extra probe was added; the template's own probes sit
        // on Part and Pickup.
        Assert.Null(second.GetComponent<Probe>());
        var part = second.Transform.Find("Part")!;
        Assert.Equal(new Vector3(1, 2, 0), part.LocalPosition);
        Assert.Equal("Obstacle", part.GameObject.Tag);
        Assert.False(second.Transform.Find("Hidden")!.GameObject.ActiveSelf);
        Assert.Equal(["Part", "Hidden"], second.Transform.Children.ToArray().Select(c => c.GameObject.Name));
        Assert.True(part.Find("Pickup")!.GameObject.Alive);
        // Creation steps at the instantiation, start steps before its first frame, as for a new copy.
        Assert.Equal(["part.Awake@5", "pickup.Awake@5", "part.Start@6", "pickup.Start@6"], journal.Take(4));
        Assert.Contains("pickup.Update@6", journal);
        // Two children, plus the root and the pickup, make 4.
        Assert.Equal(second.Transform.Children.Count + 2, CountAlive(world, second));
    }

    [Fact]
    public void Copies_alive_together_are_distinct_and_each_comes_back_once()
    {
        var (world, host, _) = TestWorld.Create();
        var builds = 0;
        var prefab = Group(new List<string>(), () => builds++);
        var a = world.Instantiate(prefab, Vector3.Zero);
        var b = world.Instantiate(prefab, Vector3.Zero);
        world.Destroy(a);
        world.Destroy(b);
        host.Step();

        var c = world.Instantiate(prefab, Vector3.Zero);
        var d = world.Instantiate(prefab, Vector3.Zero);
        var e = world.Instantiate(prefab, Vector3.Zero);

        // Two builds for a and b, and a third for e, since c and d used up both kept copies.
        Assert.Equal(3, builds);
        Assert.NotSame(c, d);
        // The order in which kept copies come back is left open, so a is sorted first before
        // comparing.
        Assert.Equal([a, b], new[] { c, d }.OrderBy(o => ReferenceEquals(o, a) ? 0 : 1));
        Assert.DoesNotContain(e, new[] { a, b });
    }

    [Fact]
    public void A_world_that_went_is_not_kept_alive_by_the_copies_it_put_back()
    {
        var prefab = Group(new List<string>());
        // Games one after another on one set of templates, each left as it stood, as the server's replays are.
        var gone = Enumerable.Range(0, 4).Select(_ => PrepareIn(prefab)).ToList();
        var last = TestWorld.Create().World;
        last.Prepare(prefab, 3);

        // The second collection takes what the finalizers of the first still held.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.All(gone, world => Assert.False(world.TryGetTarget(out _)));
        // Keeps the newest world reachable to the end, so the check is made while the prefab is in
        // use by a living world.
        GC.KeepAlive(last);
    }

    [Fact]
    public void Copies_out_in_an_unloaded_world_are_not_counted_out_in_the_next()
    {
        var prefab = Group(new List<string>());
        for (var game = 0; game < 5; game++)
        {
            var world = TestWorld.Create().World;
            for (var i = 0; i < 3; i++)
                world.Instantiate(prefab, Vector3.Zero);
            // The copies are still out when the world goes. Carried over, the count would reach 15
            // after five games.
            world.Unload();
        }

        // Each game had three out at once; prepared from this count, later games would build more and more copies.
        Assert.Equal(3, prefab.MostOut);
    }

    /// <summary>
    /// Must not be inlined: the local world could then live on in the caller's stack frame and keep
    /// the collector from taking it.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference<World> PrepareIn(Prefab prefab)
    {
        var world = TestWorld.Create().World;
        world.Prepare(prefab, 3);
        return new WeakReference<World>(world);
    }

    /// <summary>
    /// The expected builds are the larger of prepared and wanted: with 2 and 5, two are built at
    /// load and three on demand.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 3)] // nothing prepared: each copy is built when asked for
    [InlineData(3, 3, 3)] // prepared at load: giving out builds nothing more
    [InlineData(4, 2, 4)]
    [InlineData(2, 5, 5)] // asked for more than prepared: only the rest is built
    public void Copies_prepared_at_load_are_given_out_without_building(int prepared, int wanted, int builds)
    {
        var (world, host, _) = TestWorld.Create();
        var journal = new List<string>();
        var built = 0;
        var prefab = Group(journal, () => built++);
        world.Prepare(prefab, prepared);
        world.Prepare(prefab, prepared); // already there: nothing more
        Assert.Equal(prepared, built);
        Assert.Empty(journal); // put away before they ever woke
        Assert.DoesNotContain(world.Objects.ToArray(), o => o.Name == "Group");

        var copies = Enumerable.Range(0, wanted).Select(_ => world.Instantiate(prefab, Vector3.Zero)).ToArray();
        host.Step();

        Assert.Equal(builds, built);
        Assert.Equal(wanted, copies.Distinct().Count());
        Assert.Equal(wanted, prefab.MostOut);
        // Each copy's Part writes one Awake and one Start, so 3 copies give 6 entries; the
        // pickup's have another prefix.
        Assert.Equal(2 * wanted, journal.Count(n => n.StartsWith("part.") && (n.Contains("Awake") || n.Contains("Start"))));
        Assert.All(copies, c => Assert.Equal(1, c.GetComponent<Drifter>()!.Starts));
    }

    [Fact]
    public void Prepared_copies_given_out_at_once_with_timed_destroys_come_back_without_allocating()
    {
        // The same once in a world of its own first: what the first run of the code makes is not counted.
        GiveOutAndTakeBack(out _);

        var bytes = GiveOutAndTakeBack(out var builds);

        // Six builds for twelve instantiations: the second round was served wholly from returned
        // copies.
        Assert.Equal(6, builds);
        Assert.Equal(0, bytes);
    }

    /// <summary>Six copies prepared, given out in one frame, each destroyed a little later, then given out again.</summary>
    private static long GiveOutAndTakeBack(out int builds)
    {
        var (world, host, _) = TestWorld.Create();
        var built = 0;
        var burst = new Prefab("Burst", w =>
        {
            built++;
            var root = w.CreateObject("Burst");
            root.AddComponent(new Drifter { Speed = 1 });
            w.CreateObject("Spark", root.Transform).AddComponent(new BoxCollider2D { Size = Vector2.One });
            return root;
        });
        world.Prepare(burst, 6);
        host.Step();

        // Taken after preparing and one step, so building the copies is not counted.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < 2; round++)
        {
            for (var i = 0; i < 6; i++)
                world.Destroy(world.Instantiate(burst, Vector3.Zero), 0.05f);
            // Five frames must outlast the 0.05 second delay. A copy still out when the next round
            // begins would be replaced by a new build, and the count would pass 6.
            host.Step(5);
        }
        builds = built;
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void Copies_are_not_prepared_while_a_frame_runs()
    {
        var (world, host, _) = TestWorld.Create();
        var prefab = Group(new List<string>());
        Exception? refused = null;
        world.CreateObject("Loader").AddComponent(new Probe { Routine = _ => PrepareInFrame() });
        host.Step();
        host.Step();
        Assert.IsType<InvalidOperationException>(refused);

        System.Collections.IEnumerator PrepareInFrame()
        {
            // Puts the call into a later frame, where the sequence is resumed by the running
            // world; hence the two steps above.
            yield return null;
            // Caught inside the sequence so that the test can look at it; it stays null if Prepare
            // is accepted.
            refused = Record.Exception(() => world.Prepare(prefab, 1));
        }
    }

    [Fact]
    public void A_copy_goes_back_only_after_the_frame_that_destroyed_it()
    {
        var (world, host, _) = TestWorld.Create();
        var prefab = Group(new List<string>());
        var first = world.Instantiate(prefab, Vector3.Zero);
        host.Step();

        world.DestroyImmediate(first);
        // The first copy is dead but the frame has not ended, so it is not yet on offer and a new
        // one is built.
        var during = world.Instantiate(prefab, Vector3.Zero);
        host.Step();
        var after = world.Instantiate(prefab, Vector3.Zero);

        Assert.NotSame(first, during);
        Assert.Same(first, after);
    }

    [Fact]
    public void A_scene_load_sends_the_scene_s_copies_back_and_a_part_moved_out_stays_out()
    {
        var (world, host, _) = TestWorld.Create();
        var builds = 0;
        var prefab = Group(new List<string>(), () => builds++);
        GameObject? kept = null, whole = null, keeper = null;
        world.RegisterScene("Play", w =>
        {
            whole = w.Instantiate(prefab, Vector3.Zero);
            kept = w.Instantiate(prefab, Vector3.Zero);
        });
        world.RegisterScene("Next", _ => { });
        world.LoadScene("Play");
        host.Step();
        keeper = kept!.Transform.Find("Part")!.GameObject;
        // Detached and marked to outlast the load, the part survives while the rest of its copy
        // goes, leaving that copy incomplete.
        keeper.Transform.SetParent(null);
        keeper.DontDestroyOnLoad();
        world.LoadScene("Next");

        var again = world.Instantiate(prefab, Vector3.Zero);
        var another = world.Instantiate(prefab, Vector3.Zero);

        Assert.Same(whole, again);
        // Two builds in the scene and one for another; only the whole copy was fit for reuse.
        Assert.Equal(3, builds); // the copy whose part lives on is not given out again
        Assert.NotSame(kept, another);
        Assert.True(keeper.Alive);
        Assert.Null(keeper.Transform.Parent);
    }

    [Fact]
    public void A_delayed_destroy_of_a_copy_is_void_once_the_copy_is_used_again()
    {
        var (world, host, _) = TestWorld.Create();
        var prefab = Group(new List<string>());
        var first = world.Instantiate(prefab, Vector3.Zero);
        world.Destroy(first, 1f);
        host.Step();
        world.Destroy(first);
        host.Step();
        var again = world.Instantiate(prefab, Vector3.Zero);

        // Runs past the one second of the first Destroy, whose timer was set in the copy's earlier
        // life.
        host.StepSeconds(2);

        Assert.Same(first, again);
        Assert.True(again.Alive);
    }

    [Fact]
    public void Reused_copies_still_meet_in_the_physics()
    {
        var (world, host, _) = TestWorld.Create();
        var journal = new List<string>();
        var prefab = Group(journal);
        var mover = world.CreateObject("Mover");
        mover.AddComponent(new Rigidbody2D());
        mover.AddComponent(new CircleCollider2D { Radius = 0.5f });
        // Builds and returns a copy first, so that the next Instantiate gets a used one.
        world.Destroy(world.Instantiate(prefab, new Vector3(-1, -2, 0)));
        host.Step();
        journal.Clear();

        // Part sits at (1, 2) in the group, so a root at (-1, -2) puts it at the origin, where the
        // mover stands.
        world.Instantiate(prefab, new Vector3(-1, -2, 0)); // its part lands on the mover
        host.Step(3);

        Assert.Contains(journal, j => j.StartsWith("part.Trigger:Mover", StringComparison.Ordinal));
    }

    /// <summary>
    /// Counts the root and everything below it among the objects the world lists, by climbing from
    /// each object through its parents until it meets the root. A part missing from that list
    /// lowers the count.
    /// </summary>
    private static int CountAlive(World world, GameObject root)
    {
        var count = 0;
        foreach (var obj in world.Objects)
            for (var t = obj.Transform; t is not null; t = t.Parent)
                if (ReferenceEquals(t, root.Transform))
                {
                    count++;
                    break;
                }
        return count;
    }
}
