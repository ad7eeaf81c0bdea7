using Quorrin.AssetGen;

// Usage:
//   Quorrin.AssetGen <assets-dir> [--only <prefix,...>]    draw and synthesise everything into <assets-dir>
//   Quorrin.AssetGen check <assets-dir>                     verify the files decode, meet the limits and regenerate identically
//   Quorrin.AssetGen icons <icon.png> <out-dir>             the app icon in hicolor sizes, .ico and .icns, for the releases
return args switch
{
    ["check", var dir] => AssetCheck.Run(dir),
    ["icons", var icon, var outDir] => Quorrin.AssetGen.Output.IconSet.Run(icon, outDir),
    [var dir] => Generator.Run(dir, null),
    [var dir, "--only", var prefix] => Generator.Run(dir, prefix),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: Quorrin.AssetGen <assets-dir> [--only <prefix,...>] | check <assets-dir> | icons <icon.png> <out-dir>");
    return 2;
}
