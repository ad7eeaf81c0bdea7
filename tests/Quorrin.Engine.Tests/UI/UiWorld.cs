using System.Numerics;
using Quorrin.Engine.UI;

namespace Quorrin.Engine.Tests.UI;

/// <summary>A world with a screen-sized canvas, and controls placed on it, for the UI tests.</summary>
internal static class UiWorld
{
    public static (World World, Hosting.HeadlessHost Host, GameObject Canvas) Canvas()
    {
        var (world, host, _) = TestWorld.Create();
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent(new Canvas());
        canvas.AddComponent(new RectTransform { Size = world.ScreenSize });
        return (world, host, canvas);
    }

    /// <summary>A control with an image behind it, its rect at the position and size given.</summary>
    public static T Add<T>(GameObject parent, string name, Vector2 position, Vector2 size, T component) where T : Component
    {
        var obj = parent.World.CreateObject(name, parent.Transform);
        obj.AddComponent(new RectTransform { AnchoredPosition = position, Size = size });
        obj.AddComponent(new UIImage());
        return obj.AddComponent(component);
    }
}
