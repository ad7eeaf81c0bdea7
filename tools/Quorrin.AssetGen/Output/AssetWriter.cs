/*
 * Encodes sprites and canvases with PngEncoder and stores them below one root folder, replacing a
 * file that already exists.
 */
using Quorrin.AssetGen.Imaging;

namespace Quorrin.AssetGen.Output;

/// <summary>Writes generated files under the assets folder, creating folders as needed.</summary>
public sealed class AssetWriter(string root)
{
    /// <summary>
    /// Made absolute once, so a later change of working directory does not move the output.
    /// </summary>
    public string Root { get; } = Path.GetFullPath(root);

    public string Write(string relativePath, byte[] bytes)
    {
        var full = Path.Combine(Root, relativePath.Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return full;
    }

    public void WriteSprite(Sprite s) =>
        Write(s.Path + ".png", PngEncoder.Encode(s.Image.Width, s.Image.Height, s.Image.ToRgba8(s.Dither)));

    /// <summary>
    /// The path must include the extension, which WriteSprite adds itself.
    /// </summary>
    public void WriteImage(string relativePath, Canvas image, bool dither = false) =>
        Write(relativePath, PngEncoder.Encode(image.Width, image.Height, image.ToRgba8(dither)));
}
