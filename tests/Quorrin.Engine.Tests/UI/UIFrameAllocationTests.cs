/*
 * Checks that routing a held pointer across three stacked canvases allocates nothing on the
 * calling thread once ten warm-up frames have run.
 */
using System.Numerics;
using Quorrin.Engine.UI;

namespace Quorrin.Engine.Tests.UI;

public class UIFrameAllocationTests
{
    [Fact]
    public void Routing_the_pointer_over_several_canvases_allocates_nothing_per_frame()
    {
        var (world, host, _) = TestWorld.Create();
        for (var order = 0; order < 3; order++)
        {
            var canvas = world.CreateObject("Canvas" + order);
            // Sort orders run 2, 1, 0, against the order of creation, and the three buttons lie on
            // the same spot, under the pointer.
            canvas.AddComponent(new Canvas { SortOrder = 2 - order });
            canvas.AddComponent(new RectTransform { Size = world.ScreenSize });
            var button = world.CreateObject("Button", canvas.Transform);
            button.AddComponent(new RectTransform { Size = new Vector2(200, 100) });
            button.AddComponent(new UIImage());
            button.AddComponent(new UIButton());
        }
        host.Hold(new Vector2(540, 960));
        host.Step(10); // lists grown, code compiled

        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
