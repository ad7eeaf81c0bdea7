using System.Numerics;

namespace Quorrin.Engine;

/// <summary>Draws a sprite in the world at its object's placement.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>Size in world units before the object's scale.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Higher orders are drawn over lower ones.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Repeat the picture along y instead of stretching it (walls); the tile keeps the sprite's aspect.</summary>
    public bool TileVertically { get; set; }
}
