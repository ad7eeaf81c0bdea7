using System.Numerics;

namespace Quorrin.Engine;

/// <summary>
/// An orthographic camera looking along +z at the play plane. It shows <see cref="OrthographicSize"/>
/// world units above and below its centre; the screen is the world's canvas (y down).
/// </summary>
public sealed class Camera : Component
{
    public float OrthographicSize { get; set; } = 50f;

    /// <summary>World units per screen unit.</summary>
    public float UnitsPerPixel => OrthographicSize * 2 / World.ScreenSize.Y;

    /// <summary>A screen point to the world; the screen z is the distance in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var centre = Transform.Position;
        var size = World.ScreenSize;
        var k = UnitsPerPixel;
        return new Vector3(centre.X + (screen.X - size.X / 2) * k, centre.Y + (size.Y / 2 - screen.Y) * k, centre.Z + screen.Z);
    }

    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var centre = Transform.Position;
        var size = World.ScreenSize;
        var k = UnitsPerPixel;
        return new Vector2(size.X / 2 + (world.X - centre.X) / k, size.Y / 2 - (world.Y - centre.Y) / k);
    }
}
