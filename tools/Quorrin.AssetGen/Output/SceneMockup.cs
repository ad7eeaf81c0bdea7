/*
 * Draws two still pictures, a menu and a moment of play, by pasting finished sprites onto a fresh
 * canvas at hand-placed pixel positions. Both builders index the sprites by path, return null
 * unless every path they need is present, then paint from back to front, so a later call covers an
 * earlier one. They size things differently: BuildMenu scales source pixels by a plain factor,
 * while Build converts world units to pixels, and each has its own local Put for that. The
 * sprites' images are only read, never painted on.
 */
using System.Numerics;
using Quorrin.AssetGen.Imaging;

namespace Quorrin.AssetGen.Output;

/// <summary>
/// A picture of a play screen put together from the sprites at their manifest world sizes (half the
/// 1080×1920 canvas, so 9.6 px per unit), to judge scale and readability; only for the contact sheet.
/// </summary>
public static class SceneMockup
{
    /// <summary>
    /// In world units the picture is 100 high and 540 / 9.6 = 56.25 wide.
    /// </summary>
    private const int W = 540, H = 960;
    private const float PX_PER_UNIT = H / 100f;

    /// <summary>The menu put together from the UI pieces at canvas scale (halved like the play screen).</summary>
    public static Canvas? BuildMenu(IReadOnlyList<Sprite> sprites)
    {
        // Two sprites with the same path make ToDictionary throw.
        var byPath = sprites.ToDictionary(s => s.Path);
        string[] needed =
        [
            "Sprites/Bg/bg_2", "Sprites/UI/logo", "Sprites/UI/button_green", "Sprites/UI/icon_play", "Sprites/UI/panel",
            "Sprites/UI/button_round_orange", "Sprites/UI/button_round_blue", "Sprites/UI/button_round_red", "Sprites/UI/button_round",
            "Sprites/UI/icon_settings", "Sprites/UI/icon_shop", "Sprites/UI/icon_leaderboard", "Sprites/UI/icon_info",
            "Sprites/UI/star_filled", "Sprites/UI/star_empty", "Sprites/Skins/5", "Sprites/UI/progress_bg", "Sprites/UI/progress_fill",
            "Sprites/UI/icon_lock", "Sprites/UI/dot_on", "Sprites/UI/dot_off", "Sprites/UI/arrow_left", "Sprites/UI/arrow_right",
        ];
        // The helpers below index byPath directly, so a path newly drawn here must also join the
        // list above, or a set without it throws instead of giving null.
        if (!needed.All(byPath.ContainsKey)) return null;
        var c = new Canvas(W, H);
        var bg = byPath["Sprites/Bg/bg_2"].Image;
        // Scaled by width alone, so the background's own proportions decide how far down it
        // reaches.
        c.Draw(bg, Matrix3x2.CreateScale(W / (float)bg.Width));
        const float half = 0.5f;
        // Matrices apply from left to right: the image's centre moves to the origin, is scaled
        // there, then lands on (x, y), so positions are centres whatever the image size.
        void Put(string path, float x, float y, float scale = half)
        {
            var img = byPath[path].Image;
            c.Draw(img, Matrix3x2.CreateTranslation(-img.Width / 2f, -img.Height / 2f) * Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(x, y));
        }
        void Nine(string path, float x0, float y0, float x1, float y1)
        {
            // a nine-patch drawn the way the renderer will: corners kept, edges and middle stretched
            var s = byPath[path];
            int b = s.Slice ?? 0;
            var img = s.Image;
            // Cut lines in the source, then where they land. With a slice of 40, a 200 px wide
            // image is cut at 0, 40, 160, 200; drawn from 60 to 480 the cuts land at 60, 80, 460,
            // 480, so corners shrink by half and the middle stretches 380 / 120.
            float[] sx = [0, b, img.Width - b, img.Width], sy = [0, b, img.Height - b, img.Height];
            float[] dx = [x0, x0 + b * half, x1 - b * half, x1], dy = [y0, y0 + b * half, y1 - b * half, y1];
            for (int j = 0; j < 3; j++)
                for (int i = 0; i < 3; i++)
                {
                    // The piece is just one cell in size, so drawing the whole image shifted back
                    // by the cell's corner keeps that cell alone.
                    var piece = new Canvas((int)(sx[i + 1] - sx[i]), (int)(sy[j + 1] - sy[j]));
                    piece.Draw(img, -sx[i], -sy[j]);
                    c.Draw(piece, Matrix3x2.CreateScale((dx[i + 1] - dx[i]) / piece.Width, (dy[j + 1] - dy[j]) / piece.Height) * Matrix3x2.CreateTranslation(dx[i], dy[j]));
                }
        }
        Put("Sprites/UI/logo", W / 2f, 150, 0.4f);
        Nine("Sprites/UI/panel", 60, 290, W - 60, 620);
        Put("Sprites/Skins/5", W / 2f, 410, 0.9f);
        Put("Sprites/UI/arrow_left", 110, 410);
        Put("Sprites/UI/arrow_right", W - 110, 410);
        Put("Sprites/UI/progress_bg", W / 2f, 530, 0.6f);
        Put("Sprites/UI/progress_fill", W / 2f, 530, 0.6f);
        // Centres at 214, 270 and 326: two stars earned, the last one empty.
        for (int i = 0; i < 3; i++) Put(i < 2 ? "Sprites/UI/star_filled" : "Sprites/UI/star_empty", W / 2f + (i - 1) * 56, 580, 0.4f);
        for (int i = 0; i < 5; i++) Put(i == 1 ? "Sprites/UI/dot_on" : "Sprites/UI/dot_off", W / 2f + (i - 2) * 26, 645);
        Nine("Sprites/UI/button_green", 120, 690, W - 120, 770);
        Put("Sprites/UI/icon_play", W / 2f, 727, 0.45f);
        string[] buttons = ["Sprites/UI/button_round_orange", "Sprites/UI/button_round_blue", "Sprites/UI/button_round_red", "Sprites/UI/button_round"];
        string[] icons = ["Sprites/UI/icon_shop", "Sprites/UI/icon_leaderboard", "Sprites/UI/icon_settings", "Sprites/UI/icon_info"];
        for (int i = 0; i < 4; i++)
        {
            // Centres at 120, 220, 320 and 420, symmetric about the middle; buttons and icons pair
            // up by index, so both arrays must keep the same order.
            float x = W / 2f + (i - 1.5f) * 100;
            Put(buttons[i], x, 860);
            Put(icons[i], x, 856, 0.42f);
        }
        return c;
    }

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
        // Canvas pixels per image pixel: a 160 px image that is 4 units wide gives 38.4 / 160 =
        // 0.24.
        float ws = wall.WorldWidth * PX_PER_UNIT / wall.Image.Width;
        // Starts above the top edge and steps by the scaled height, so the tiles join end to end
        // until they pass the bottom.
        for (float y = -10; y < H; y += wall.Image.Height * ws)
        {
            c.Draw(wall.Image, Matrix3x2.CreateScale(ws) * Matrix3x2.CreateTranslation(-ws * 20, y));
            // The negative x scale mirrors the wall, which then extends left from its anchor;
            // anchoring it 20 image pixels beyond the right edge matches the overhang on the left.
            c.Draw(wall.Image, Matrix3x2.CreateScale(-ws, ws) * Matrix3x2.CreateTranslation(W + ws * 20, y));
        }

        // A width of 0 means the sprite's own world width; a height of 0 reuses the horizontal
        // scale and so keeps the proportions. The angle is in radians and turns the sprite about
        // its centre.
        void Put(string path, float x, float y, float angle = 0f, float widthUnits = 0f, float heightUnits = 0f)
        {
            var s = byPath[path];
            float sx = (widthUnits > 0 ? widthUnits : s.WorldWidth) * PX_PER_UNIT / s.Image.Width;
            float sy = heightUnits > 0 ? heightUnits * PX_PER_UNIT / s.Image.Height : sx;
            c.Draw(s.Image, Matrix3x2.CreateTranslation(-s.Image.Width / 2f, -s.Image.Height / 2f) * Matrix3x2.CreateScale(sx, sy)
                * Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(x, y));
        }

        Put("Sprites/Obstacles/satellite", 150, 170, 0.3f);
        Put("Sprites/Obstacles/asteroid_3", 400, 230);
        // The beam is stretched to 42 units (403.2 px, from 68.4 to 471.6) to span the emitters
        // centred at 66 and 474. Passing its own height keeps it from thickening along with the
        // width.
        Put("Sprites/Obstacles/laser_beam", W / 2f, 360, 0, 42, byPath["Sprites/Obstacles/laser_beam"].WorldHeight);
        var emitter = byPath["Sprites/Obstacles/laser_emitter"];
        float es = emitter.WorldWidth * PX_PER_UNIT / emitter.Image.Width;
        c.Draw(emitter.Image, Matrix3x2.CreateTranslation(-emitter.Image.Width / 2f, -emitter.Image.Height / 2f) * Matrix3x2.CreateScale(es) * Matrix3x2.CreateTranslation(66, 360));
        // Mirrored to face the left emitter; Put takes only positive widths as overrides, so the
        // emitters are drawn directly.
        c.Draw(emitter.Image, Matrix3x2.CreateTranslation(-emitter.Image.Width / 2f, -emitter.Image.Height / 2f) * Matrix3x2.CreateScale(-es, es) * Matrix3x2.CreateTranslation(W - 66, 360));
        Put("Sprites/Obstacles/bar", W / 2f, 520, -0.35f);
        Put("Sprites/Obstacles/mine", 120, 640);
        Put("Sprites/Obstacles/asteroid_2", 420, 690);
        foreach (var (x, y, a) in new[] { (270f, 440f, 0.2f), (300f, 270f, -0.4f), (200f, 600f, 0.6f) })
        {
            // The glow goes first, to lie beneath its astronaut, and is not turned with it.
            Put("Sprites/AstronautGlow", x, y);
            Put("Sprites/Astronaut", x, y, a);
        }
        Put("Sprites/Skins/0", W / 2f, 850);

        Put("Sprites/UI/progress_bg", W / 2f, 40, 0, 19);
        var fill = byPath["Sprites/UI/progress_fill"].Image;
        float fs = 19 * PX_PER_UNIT / fill.Width;
        // Erasing happens on a copy, because the sprite's own image must stay whole for its other
        // users. Removing everything right of 60% leaves about 109 of the bar's 182.4 px, and as
        // the copy keeps the full size, it still lines up with the background bar when centred.
        var part = new Canvas(fill.Width, fill.Height);
        part.Draw(fill, 0, 0);
        part.Fill(Shape.Rect(fill.Width * 0.6f, 0, fill.Width, fill.Height), Rgba.White, Blend.Erase);
        c.Draw(part, Matrix3x2.CreateScale(fs) * Matrix3x2.CreateTranslation(W / 2f - fill.Width * fs / 2, 40 - fill.Height * fs / 2));
        Put("Sprites/UI/button_round_blue", W - 50, 44, 0, 3.5f);
        // Smaller than its button (about 23 px against 33.6) and centred 2 px higher.
        Put("Sprites/UI/icon_settings", W - 50, 42, 0, 2.4f);
        return c;
    }
}
