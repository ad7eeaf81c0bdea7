using Quorrin.Engine;

namespace Quorrin.Services.Social;

/// <summary>The network's own look: a light card with a blue header, apart from the game's dark violet screens.</summary>
internal static class SocialLook
{
    /// <summary>Above every canvas of the game, the house ad's included: the network's dialogs cover all.</summary>
    public const int SORT_ORDER = 32_000;

    public const string NETWORK_NAME = "Local Social";

    public static readonly Color Dim = Color.Hex(0x0B0A1A, 190);
    public static readonly Color Card = Color.Hex(0xF5F7FB);
    public static readonly Color Brand = Color.Hex(0x3B5BDB);
    public static readonly Color BrandDeep = Color.Hex(0x2F4AC0);
    public static readonly Color Ink = Color.Hex(0x1F2433);
    public static readonly Color InkSoft = Color.Hex(0x5E6477);
    public static readonly Color Line = Color.Hex(0xDDE2EC);
    public static readonly Color Row = Color.White;
    public static readonly Color Field = Color.White;
    public static readonly Color Secondary = Color.Hex(0xE6EAF3);
    public static readonly Color OnBrand = Color.White;
    public static readonly Color Chosen = Color.Hex(0x3B5BDB);

    public const float TITLE = 56;
    public const float BODY = 40;
    public const float SMALL = 32;
}
