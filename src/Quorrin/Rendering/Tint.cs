namespace Quorrin.Desktop.Rendering;

/// <summary>The engine's colours as raylib takes them, with an opacity applied on the way.</summary>
internal static class Tint
{
    public static Raylib_cs.Color Of(Engine.Color color, float alpha = 1f)
        => new(color.R, color.G, color.B, (byte)Math.Clamp(color.A * alpha + 0.5f, 0, 255));
}
