using System.Numerics;
using Quorrin.Engine;

namespace Quorrin.Services.Social;

/// <summary>
/// The plain white shapes the dialogs tint: rounded rectangles for nine-slice cards, rows and buttons, a
/// disc and a ring. Painted once per network and kept, so the renderer makes each texture once.
/// </summary>
internal sealed class SocialSprites
{
    private readonly Dictionary<int, Sprite> _rounded = new();
    private Sprite? _disc;
    private Sprite? _ring;
    private readonly Dictionary<string, Sprite> _avatars = new();

    /// <summary>A rounded rectangle whose corners have this radius when drawn with a slice border of the same value.</summary>
    public Sprite Rounded(int radius)
    {
        if (_rounded.TryGetValue(radius, out var sprite))
            return sprite;
        var size = radius * 2 + 8;
        sprite = Paint($"social/rounded-{radius}", size, p =>
        {
            var inner = Vector2.Clamp(p, new Vector2(radius), new Vector2(size - radius));
            return radius - Vector2.Distance(p, inner);
        });
        _rounded[radius] = sprite;
        return sprite;
    }

    public Sprite Disc => _disc ??= Paint("social/disc", 128, p => 63.5f - Vector2.Distance(p, new Vector2(64)));

    public Sprite Ring => _ring ??= Paint("social/ring", 128, p => 5f - MathF.Abs(Vector2.Distance(p, new Vector2(64)) - 57f));

    /// <summary>A stored profile's picture at 128 pixels; profiles never change, so it is made once.</summary>
    public Sprite Avatar(SocialProfile profile)
    {
        if (!_avatars.TryGetValue(profile.Id, out var sprite))
        {
            sprite = Preview(profile.Name, AvatarLook.Of(profile.Look));
            _avatars[profile.Id] = sprite;
        }
        return sprite;
    }

    /// <summary>The picture a profile of this name and look would get; made anew on each call.</summary>
    public static Sprite Preview(string name, AvatarLook look) => new("social/avatar", 128, 128, AvatarPainter.Png(name, look, 128));

    private static Sprite Paint(string path, int size, Func<Vector2, float> insideBy)
    {
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var alpha = Math.Clamp(insideBy(new Vector2(x + 0.5f, y + 0.5f)) + 0.5f, 0f, 1f);
                var i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(alpha * 255 + 0.5f);
            }
        }
        return new Sprite(path, size, size, PngEncoder.Encode(size, size, pixels));
    }
}
