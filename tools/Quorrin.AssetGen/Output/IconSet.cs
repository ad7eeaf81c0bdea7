using System.Buffers.Binary;
using System.Text;
using Quorrin.AssetGen.Imaging;

namespace Quorrin.AssetGen.Output;

/// <summary>
/// The app icon in the forms each desktop wants, made from the one drawn icon: PNGs in the hicolor
/// sizes (Linux menus), a multi-size .ico (the Windows executable) and an .icns (the macOS bundle).
/// Pure functions of the source pixels, so a release rebuilt from the same icon is byte-identical.
/// </summary>
public static class IconSet
{
    public static readonly int[] HicolorSizes = [16, 22, 24, 32, 48, 64, 128, 256];
    public static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 256];

    // PNG-carrying icns types (10.7 and later): the plain sizes and their @2x forms.
    private static readonly (string Type, int Size)[] _icnsEntries =
        [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic11", 32), ("ic12", 64), ("ic13", 256)];

    public static int Run(string iconPng, string outDir)
    {
        var icon = PngDecoder.Decode(File.ReadAllBytes(iconPng));
        if (icon.Width != icon.Height || icon.Width < HicolorSizes.Max())
            throw new InvalidDataException($"{iconPng} is {icon.Width}x{icon.Height}; the icon set needs a square of at least {HicolorSizes.Max()} px");
        var sizes = new Dictionary<int, byte[]>();
        byte[] Png(int size) => sizes.TryGetValue(size, out var png) ? png : sizes[size] = PngEncoder.Encode(size, size, Resize(icon, size));

        foreach (var size in HicolorSizes)
        {
            var path = Path.Combine(outDir, "hicolor", $"{size}x{size}", "apps", "quorrin.png");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, Png(size));
        }
        File.WriteAllBytes(Path.Combine(outDir, "quorrin.ico"), Ico(IcoSizes.Select(s => (s, Png(s)))));
        File.WriteAllBytes(Path.Combine(outDir, "quorrin.icns"), Icns(_icnsEntries.Select(e => (e.Type, Png(e.Size)))));
        Console.WriteLine($"icon set of {HicolorSizes.Length} sizes, quorrin.ico and quorrin.icns written to {Path.GetFullPath(outDir)}");
        return 0;
    }

    /// <summary>Area-averaged downscale with premultiplied alpha, so transparent edges do not darken.</summary>
    public static byte[] Resize(PngDecoder.Image source, int size)
    {
        var result = new byte[size * size * 4];
        var scale = (double)source.Width / size;
        var sum = new double[4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                Array.Clear(sum);
                double area = 0;
                for (var sy = (int)(y * scale); sy < Math.Ceiling((y + 1) * scale); sy++)
                    for (var sx = (int)(x * scale); sx < Math.Ceiling((x + 1) * scale); sx++)
                    {
                        // The share of the source pixel that this target pixel covers.
                        var w = Overlap(sx, x * scale, (x + 1) * scale) * Overlap(sy, y * scale, (y + 1) * scale);
                        var i = (sy * source.Width + sx) * 4;
                        var alpha = source.Rgba[i + 3] / 255.0;
                        for (var c = 0; c < 3; c++) sum[c] += source.Rgba[i + c] * alpha * w;
                        sum[3] += alpha * w;
                        area += w;
                    }
                var o = (y * size + x) * 4;
                var a = sum[3] / area;
                for (var c = 0; c < 3; c++) result[o + c] = a > 0 ? (byte)Math.Clamp(Math.Round(sum[c] / sum[3]), 0, 255) : (byte)0;
                result[o + 3] = (byte)Math.Clamp(Math.Round(a * 255), 0, 255);
            }
        return result;
    }

    private static double Overlap(int pixel, double from, double to) => Math.Max(0, Math.Min(pixel + 1, to) - Math.Max(pixel, from));

    /// <summary>An .ico whose entries are PNG files (read by Windows Vista and later).</summary>
    public static byte[] Ico(IEnumerable<(int Size, byte[] Png)> images)
    {
        var list = images.ToList();
        using var file = new MemoryStream();
        var header = new byte[6 + 16 * list.Count];
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(2), 1);  // type: icon
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(4), (ushort)list.Count);
        var offset = header.Length;
        for (var i = 0; i < list.Count; i++)
        {
            var entry = header.AsSpan(6 + 16 * i);
            entry[0] = (byte)(list[i].Size >= 256 ? 0 : list[i].Size);  // 0 means 256
            entry[1] = entry[0];
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);    // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32);   // bits per pixel
            BinaryPrimitives.WriteInt32LittleEndian(entry[8..], list[i].Png.Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry[12..], offset);
            offset += list[i].Png.Length;
        }
        file.Write(header);
        foreach (var (_, png) in list) file.Write(png);
        return file.ToArray();
    }

    /// <summary>An Apple icon file: "icns", its length, then (type, length, PNG) entries; lengths count their own 8-byte headers.</summary>
    public static byte[] Icns(IEnumerable<(string Type, byte[] Png)> images)
    {
        using var body = new MemoryStream();
        foreach (var (type, png) in images)
        {
            body.Write(Encoding.ASCII.GetBytes(type));
            body.Write(BigEndian(png.Length + 8));
            body.Write(png);
        }
        using var file = new MemoryStream();
        file.Write("icns"u8);
        file.Write(BigEndian((int)body.Length + 8));
        body.WriteTo(file);
        return file.ToArray();
    }

    private static byte[] BigEndian(int value)
    {
        var bytes = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(bytes, value);
        return bytes;
    }
}
