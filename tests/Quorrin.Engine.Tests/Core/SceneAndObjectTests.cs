/*
 * Exercises the object life cycle of a world: scene loads, prefab copies, destruction, activation,
 * transforms, the camera and callbacks posted from other threads. Each test builds its own world
 * with TestWorld.Create, sets up objects by hand, advances frames with host.Step and then checks
 * world state or a Probe's journal. A journal entry such as "part.Start@2" carries a number that
 * rises with the steps taken, so the expected lists pin the order of calls and also the frame each
 * one falls in.
 */
using System.Numerics;

namespace Quorrin.Engine.Tests.Core;

public class SceneAndObjectTests
{
    private sealed class LoadsSceneOnUpdate : Component
    {
        public bool SawOwnFrameEnd;
        public override void Update()
        {
            World.LoadScene("Second");
            // The load waits for the end of the frame: the old scene is still here.
            SawOwnFrameEnd = World.Find("FirstOnly") is not null;
        }
    }

    [Fact]
    public void A_scene_load_asked_mid_frame_happens_after_the_frame_and_keeps_survivors()
    {
        var (world, host, _) = TestWorld.Create();
        var builds = 0;
        LoadsSceneOnUpdate? loader = null;
        world.RegisterScene("First", w =>
        {
            w.CreateObject("FirstOnly");
            var keeper = w.CreateObject("Keeper");
            keeper.DontDestroyOnLoad();
            // Not marked itself: it survives the load only because its parent does.
            w.CreateObject("Keeper child", keeper.Transform);
            loader = w.CreateObject("Loader").AddComponent(new LoadsSceneOnUpdate());
        });
        // The count tells a fresh build from a reused scene: the load asked in Update makes it 1.
        world.RegisterScene("Second", w => { builds++; w.CreateObject("SecondOnly"); });
        world.LoadScene("First");
        host.Step();

        Assert.True(loader!.SawOwnFrameEnd);
        Assert.Equal("Second", world.ActiveScene);
        Assert.Null(world.Find("FirstOnly"));
        Assert.NotNull(world.Find("Keeper"));
        Assert.NotNull(world.Find("Keeper child"));
        Assert.NotNull(world.Find("SecondOnly"));

        // Asked between frames, the load takes effect at once: builds is 2 with no step in
        // between, and the earlier SecondOnly is already gone, so just one remains.
        world.LoadScene("Second");
        Assert.Equal(2, builds); // described afresh at each load
        Assert.Single(world.Objects, o => o.Name == "SecondOnly");
    }

    [Fact]
    public void A_copied_template_starts_before_its_first_frame_with_its_placement_set()
    {
        var (world, host, _) = TestWorld.Create();
        var journal = new List<string>();
        Vector3 seenAtStart = default;
        var prefab = new Prefab("Group", w =>
        {
            var root = w.CreateObject("Group");
            // The list is handed in from outside so the test can read what the copy's probe
            // writes, starting with its Awake.
            w.CreateObject("Part", root.Transform).AddComponent(new Probe { Journal = journal, Label = "part" });
            return root;
        });
        var parent = world.CreateObject("Spawner");
        parent.Transform.Position = new Vector3(0, 10, 0);
        host.Step();

        // One step has run, so Awake is journalled at 1 inside this call, while Start waits for
        // step 2.
        var copy = world.Instantiate(prefab, new Vector3(0, 50, 0), 0, parent.Transform);
        var part = copy.Transform.Children[0].GameObject.GetComponent<Probe>()!;
        // Set after Awake but before Start, so it records the position the part has once it
        // starts. The empty enumerator ends the routine immediately.
        part.Routine = _ => { seenAtStart = part.Transform.Position; return Enumerable.Empty<object>().GetEnumerator(); };
        Assert.Equal(["part.Awake@1"], journal);
        host.Step();

        Assert.Equal(["part.Awake@1", "part.Start@2", "part.Fixed@2", "part.Update@2"], journal);
        // The position given to Instantiate is a world position: under a parent at y 10 the part
        // is at 50, not 60.
        Assert.Equal(new Vector3(0, 50, 0), seenAtStart);
        Assert.Same(parent.Transform, copy.Transform.Parent);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_takes_the_children()
    {
        var (world, host, _) = TestWorld.Create();
        var root = world.CreateObject("Root");
        var child = world.CreateObject("Child", root.Transform).AddComponent(new Probe());
        world.Destroy(root);
        // Destroy has returned, yet the child can still be found until the step finishes.
        Assert.NotNull(world.Find("Child"));
        host.Step();
        Assert.Null(world.Find("Child"));
        Assert.False(child.Alive);
        Assert.Contains(child.Journal, j => j.StartsWith("probe.Destroy"));
    }

    [Fact]
    public void A_delayed_destroy_counts_game_time()
    {
        var (world, host, _) = TestWorld.Create();
        host.FrameDelta = 0.1f;
        var obj = world.CreateObject("Fx");
        world.Destroy(obj, 0.5f);
        // Four frames make 0.4 s, short of 0.5, and two more make 0.6. The test steps over the
        // fifth frame, where summed floats could land on either side of the limit.
        host.Step(4);
        Assert.True(obj.Alive);
        host.Step(2);
        Assert.False(obj.Alive);
    }

    [Fact]
    public void Inactive_objects_take_no_steps_and_are_not_found()
    {
        var (world, host, _) = TestWorld.Create();
        var panel = world.CreateObject("Panel");
        panel.SetActive(false);
        // Added under a parent that is already inactive, so even Awake is held back and the
        // journal stays empty.
        var probe = world.CreateObject("Button", panel.Transform).AddComponent(new Probe());
        host.Step(2);
        Assert.Empty(probe.Journal);
        Assert.Null(world.Find("Button"));
        Assert.Null(world.FindObjectOfType<Probe>());

        panel.SetActive(true);
        host.Step();
        // Awake runs within SetActive, still at frame 2; the remaining calls come in the next
        // step.
        Assert.Equal(["probe.Awake@2", "probe.Start@3", "probe.Fixed@3", "probe.Update@3"], probe.Journal);
    }

    /// <summary>
    /// Rotation is in degrees and turns +X towards +Y. In the last case local (1, 0) is scaled by 2
    /// to (2, 0), then turned by 90 to (0, 2).
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 10f, 0f, 10f, 0f)]
    [InlineData(90f, 1f, 10f, 0f, 0f, 10f)]
    [InlineData(90f, 2f, 1f, 0f, 0f, 2f)]
    public void ChildPlacementFollowsTheParentsRotationAndScale(float parentRotation, float parentScale, float localX, float localY, float worldX, float worldY)
    {
        var (world, _, _) = TestWorld.Create();
        var parent = world.CreateObject("P");
        parent.Transform.LocalRotation = parentRotation;
        parent.Transform.LocalScale = new Vector3(parentScale);
        var child = world.CreateObject("C", parent.Transform);
        child.Transform.LocalPosition = new Vector3(localX, localY, 0);
        var p = child.Transform.Position;
        Assert.Equal(worldX, p.X, 4);
        Assert.Equal(worldY, p.Y, 4);

        // Detaching must move the parent's share into the child's own values, so the world
        // position and a scale of 2 stay as they were.
        child.Transform.SetParent(null, keepWorld: true);
        Assert.Equal(worldX, child.Transform.Position.X, 4);
        Assert.Equal(parentScale, child.Transform.LossyScale.X, 4);
    }

    [Fact]
    public void The_camera_maps_the_screen_to_its_plane()
    {
        var (world, _, _) = TestWorld.Create();
        // The size is half the visible height: 50 units up from y 20 gives 70, and 50 * 1080 /
        // 1920 gives 28.125 across. Screen y grows downwards, so y 0 is the top edge.
        var camera = world.CreateObject("Camera").AddComponent(new Camera { OrthographicSize = 50 });
        camera.Transform.Position = new Vector3(0, 20, -10);
        var centre = camera.ScreenToWorldPoint(new Vector3(540, 960, 0));
        var topRight = camera.ScreenToWorldPoint(new Vector3(1080, 0, 0));
        Assert.Equal(new Vector3(0, 20, -10), centre);
        Assert.Equal(28.125f, topRight.X, 3);
        Assert.Equal(70f, topRight.Y, 3);
        Assert.Equal(new Vector2(1080, 0), camera.WorldToScreenPoint(topRight));
    }

    [Fact]
    public async Task Callbacks_posted_from_other_threads_run_on_the_main_thread_between_frames()
    {
        var (world, host, _) = TestWorld.Create();
        // Managed thread ids are positive, so -1 means the callback has not run.
        var ranOn = -1;
        await Task.Run(() => world.MainThread.Post(() => ranOn = Environment.CurrentManagedThreadId));
        Assert.Equal(-1, ranOn);
        var mainThread = Environment.CurrentManagedThreadId; // whichever thread steps the frames
        host.Step();
        Assert.Equal(mainThread, ranOn);
    }
}
