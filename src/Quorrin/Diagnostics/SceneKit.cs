/*
 * Builds the objects the diagnostic scenes are made of, each call creating one object in the world
 * and attaching its components. Canvas makes a root for UI; Rect places a child under a parent,
 * and Image and Text build on Rect. They return the component, not the object, so callers nest
 * further children through its GameObject.
 */
using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.UI;

namespace Quorrin.Desktop.Diagnostics;

/// <summary>Small builders for the renderer's own scenes, straight on the engine (independent of the game's UI kit).</summary>
internal static class SceneKit
{
    public static GameObject Canvas(World world, string name, int order)
    {
        var canvas = world.CreateObject(name);
        canvas.AddComponent(new Canvas { SortOrder = order });
        // The screen size is read once, here, so an image added to the canvas itself covers the
        // screen.
        canvas.AddComponent(new RectTransform { Size = world.ScreenSize });
        return canvas;
    }

    /// <summary>A rect centred at <paramref name="at"/> (canvas units from the parent's centre, y up).</summary>
    public static GameObject Rect(GameObject parent, string name, Vector2 at, Vector2 size)
    {
        var obj = parent.World.CreateObject(name, parent.Transform);
        obj.AddComponent(new RectTransform { AnchoredPosition = at, Size = size });
        return obj;
    }

    /// <summary>
    /// A null sprite path leaves the image without a picture, as a plain rect of the colour.
    /// </summary>
    public static UIImage Image(GameObject parent, string name, Vector2 at, Vector2 size, string? sprite, Color color)
        => Rect(parent, name, at, size).AddComponent(new UIImage { Sprite = Sprite(parent.World, sprite), Color = color });

    public static UIText Text(GameObject parent, string name, Vector2 at, Vector2 size, string text, float fontSize, TextAlign align = TextAlign.Center)
        => Rect(parent, name, at, size).AddComponent(new UIText { Text = text, FontSize = fontSize, Align = align, Outline = Color.Hex(0x1B1440) });

    /// <summary>
    /// Needs IResources among the world's services unless the path is null.
    /// </summary>
    public static Sprite? Sprite(World world, string? path) => path is null ? null : world.Services.Get<IResources>().LoadSprite(path);

    /// <summary>
    /// The size is half the visible height: 50 shows 100 units.
    /// </summary>
    public static Camera Camera(World world, float orthographicSize)
    {
        var obj = world.CreateObject("Main Camera");
        obj.Transform.Position = new Vector3(0, 0, -10);
        return obj.AddComponent(new Camera { OrthographicSize = orthographicSize });
    }

    /// <summary>
    /// Position and size are in world units, with no parent or canvas involved.
    /// </summary>
    public static SpriteRenderer Sprite(World world, string name, string path, Vector3 at, Vector2 size, int order = 0)
    {
        var obj = world.CreateObject(name);
        obj.Transform.Position = at;
        return obj.AddComponent(new SpriteRenderer { Sprite = Sprite(world, path), Size = size, SortingOrder = order });
    }
}
