using Quorrin.Engine;

namespace Quorrin.Services.Social;

/// <summary>One of the colour schemes a player picks for the picture the network makes: a disc shaded from one colour to another.</summary>
public sealed record AvatarLook(string Name, Color Light, Color Deep)
{
    public static readonly IReadOnlyList<AvatarLook> All =
    [
        new("Violet", Color.Hex(0x8E7CFF), Color.Hex(0x3D2A9E)),
        new("Coral", Color.Hex(0xFF8A80), Color.Hex(0xC62E48)),
        new("Ocean", Color.Hex(0x4FD1FF), Color.Hex(0x1461B8)),
        new("Mint", Color.Hex(0x5EE6A0), Color.Hex(0x128C6A)),
        new("Sunset", Color.Hex(0xFFD37A), Color.Hex(0xE0603A)),
        new("Slate", Color.Hex(0x9AA6B8), Color.Hex(0x343B4D)),
    ];

    /// <summary>The look of a stored number; an unknown number (an edited file) falls back to the first.</summary>
    public static AvatarLook Of(int index) => index >= 0 && index < All.Count ? All[index] : All[0];
}
