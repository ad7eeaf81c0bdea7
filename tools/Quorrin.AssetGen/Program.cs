using Quorrin.AssetGen;

// Usage:
//   Quorrin.AssetGen <assets-dir> [--only <prefix,...>]    draw and synthesise everything into <assets-dir>
//   Quorrin.AssetGen check <assets-dir>                     verify the files decode, meet the limits and regenerate identically
return args switch
{
    ["check", var dir] => AssetCheck.Run(dir),
    [var dir] => Generator.Run(dir, null),
    [var dir, "--only", var prefix] => Generator.Run(dir, prefix),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: Quorrin.AssetGen <assets-dir> [--only <prefix,...>] | check <assets-dir>");
    return 2;
}
