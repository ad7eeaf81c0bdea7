using System.Numerics;

namespace Quorrin.Game.Level.Autopilot;

/// <summary>What the pilot does with the pointer this frame: hold it at a screen point, or lift it.</summary>
public readonly record struct PointerCommand(bool Held, Vector2 Screen)
{
    public static readonly PointerCommand Release = new(false, Vector2.Zero);

    public static PointerCommand Hold(Vector2 screen) => new(true, screen);
}
