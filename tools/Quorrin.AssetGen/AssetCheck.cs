namespace Quorrin.AssetGen;

public static class AssetCheck
{
    public static int Run(string dir) => throw new NotImplementedException(dir);
}
