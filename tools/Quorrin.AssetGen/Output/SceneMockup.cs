using System.Numerics;
using Quorrin.AssetGen.Imaging;

namespace Quorrin.AssetGen.Output;

/// <summary>
/// A picture of a play screen put together from the sprites at their manifest world sizes (half the
/// 1080×1920 canvas, so 9.6 px per unit), to judge scale and readability; only for the contact sheet.
/// </summary>
public static class SceneMockup
{
    private const int W = 540, H = 960;
    private const float PxPerUnit = H / 100f;

    public static Canvas? Build(IReadOnlyList<Sprite> sprites)
    {
        var byPath = sprites.ToDictionary(s => s.Path);
        string[] needed =
        [
            "Sprites/Bg/bg_1", "Sprites/Walls/wall", "Sprites/Skins/0", "Sprites/Astronaut", "Sprites/AstronautGlow",
            "Sprites/Obstacles/asteroid_2", "Sprites/Obstacles/asteroid_3", "Sprites/Obstacles/bar", "Sprites/Obstacles/mine",
            "Sprites/Obstacles/satellite", "Sprites/Obstacles/laser_emitter", "Sprites/Obstacles/laser_beam",
            "Sprites/UI/progress_bg", "Sprites/UI/progress_fill", "Sprites/UI/button_round_blue", "Sprites/UI/icon_settings",
        ];
        if (!needed.All(byPath.ContainsKey)) return null;

        var c = new Canvas(W, H);
        var bg = byPath["Sprites/Bg/bg_1"].Image;
        c.Draw(bg, Matrix3x2.CreateScale(W / (float)bg.Width));

        var wall = byPath["Sprites/Walls/wall"];
        float ws = wall.WorldWidth * PxPerUnit / wall.Image.Width;
        for (float y = -10; y < H; y += wall.Image.Height * ws)
        {
            c.Draw(wall.Image, Matrix3x2.CreateScale(ws) * Matrix3x2.CreateTranslation(-ws * 20, y));
            c.Draw(wall.Image, Matrix3x2.CreateScale(-ws, ws) * Matrix3x2.CreateTranslation(W + ws * 20, y));
        }

        void Put(string path, float x, float y, float angle = 0f, float widthUnits = 0f, float heightUnits = 0f)
        {
            var s = byPath[path];
            float sx = (widthUnits > 0 ? widthUnits : s.WorldWidth) * PxPerUnit / s.Image.Width;
            float sy = heightUnits > 0 ? heightUnits * PxPerUnit / s.Image.Height : sx;
            c.Draw(s.Image, Matrix3x2.CreateTranslation(-s.Image.Width / 2f, -s.Image.Height / 2f) * Matrix3x2.CreateScale(sx, sy)
                * Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(x, y));
        }

        Put("Sprites/Obstacles/satellite", 150, 170, 0.3f);
        Put("Sprites/Obstacles/asteroid_3", 400, 230);
        Put("Sprites/Obstacles/laser_beam", W / 2f, 360, 0, 42, byPath["Sprites/Obstacles/laser_beam"].WorldHeight);
        var emitter = byPath["Sprites/Obstacles/laser_emitter"];
        float es = emitter.WorldWidth * PxPerUnit / emitter.Image.Width;
        c.Draw(emitter.Image, Matrix3x2.CreateTranslation(-emitter.Image.Width / 2f, -emitter.Image.Height / 2f) * Matrix3x2.CreateScale(es) * Matrix3x2.CreateTranslation(66, 360));
        c.Draw(emitter.Image, Matrix3x2.CreateTranslation(-emitter.Image.Width / 2f, -emitter.Image.Height / 2f) * Matrix3x2.CreateScale(-es, es) * Matrix3x2.CreateTranslation(W - 66, 360));
        Put("Sprites/Obstacles/bar", W / 2f, 520, -0.35f);
        Put("Sprites/Obstacles/mine", 120, 640);
        Put("Sprites/Obstacles/asteroid_2", 420, 690);
        foreach (var (x, y, a) in new[] { (270f, 440f, 0.2f), (300f, 270f, -0.4f), (200f, 600f, 0.6f) })
        {
            Put("Sprites/AstronautGlow", x, y);
            Put("Sprites/Astronaut", x, y, a);
        }
        Put("Sprites/Skins/0", W / 2f, 850);

        Put("Sprites/UI/progress_bg", W / 2f, 40, 0, 19);
        var fill = byPath["Sprites/UI/progress_fill"].Image;
        float fs = 19 * PxPerUnit / fill.Width;
        var part = new Canvas(fill.Width, fill.Height);
        part.Draw(fill, 0, 0);
        part.Fill(Shape.Rect(fill.Width * 0.6f, 0, fill.Width, fill.Height), Rgba.White, Blend.Erase);
        c.Draw(part, Matrix3x2.CreateScale(fs) * Matrix3x2.CreateTranslation(W / 2f - fill.Width * fs / 2, 40 - fill.Height * fs / 2));
        Put("Sprites/UI/button_round_blue", W - 50, 44, 0, 3.5f);
        Put("Sprites/UI/icon_settings", W - 50, 42, 0, 2.4f);
        return c;
    }
}
