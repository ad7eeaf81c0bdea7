namespace Quorrin.Services.Storage;

/// <summary>Moves a damaged file out of the way under a new, unused name, keeping it for inspection.</summary>
internal static class Quarantine
{
    /// <returns>The name the file now has.</returns>
    public static string MoveAside(string path, DateTime now)
    {
        var stamp = now.ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'");
        for (var attempt = 0; ; attempt++)
        {
            var target = attempt == 0 ? $"{path}.corrupt-{stamp}" : $"{path}.corrupt-{stamp}-{attempt}";
            if (File.Exists(target) || Directory.Exists(target)) continue;
            try
            {
                File.Move(path, target, overwrite: false);
                return target;
            }
            catch (IOException) when (File.Exists(target))
            {
                // Another file took the name between the check and the move; try the next one.
            }
        }
    }
}
