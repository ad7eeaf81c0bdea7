using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.UI;
using Quorrin.Game.Progression;
using Quorrin.Game.Scenes;

namespace Quorrin.Services.Ads;

/// <summary>
/// Places the house ad's pictures. A world without resources (a bare test world) gets plain
/// coloured rects instead, so the ad and its events work the same there.
/// </summary>
internal sealed class HouseAdPictures
{
    private readonly IResources? _resources;

    public HouseAdPictures(World world) => _resources = world.Services.TryGet<IResources>();

    public static string Skin(int number) => QuestManager.SkinSprite(number % HouseAdLook.SKIN_COUNT);

    public Sprite? Load(string? path) => path is null ? null : _resources?.LoadSprite(path);

    /// <summary>A picture that lets presses through to what is under it (only the blocker and the button take them).</summary>
    public UIImage Place(GameObject parent, string name, string? sprite, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var image = Ui.Image(parent, name, null, anchor, position, size, color);
        image.Sprite = Load(sprite);
        image.RaycastTarget = false;
        return image;
    }
}
