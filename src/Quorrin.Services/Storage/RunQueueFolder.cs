using System.Globalization;
using Quorrin.Engine;
using Quorrin.Game.Platform;
using Quorrin.Game.Run.Recording;

namespace Quorrin.Services.Storage;

/// <summary>
/// Won runs waiting for the board, one file each ("0000000007.qrun") in a folder of the data folder, numbered in the
/// order they were won. At most <see cref="MAX_RUNS"/> are kept (the oldest goes first: one run raises the board by
/// one, whichever it is); a file larger than any run is removed unread. A failing disk is logged and the run waits in
/// memory only.
/// </summary>
public sealed class RunQueueFolder(string folder, ILog log) : IRunQueue
{
    public const int MAX_RUNS = 50;
    private const string EXTENSION = ".qrun";

    public IReadOnlyList<(string Id, byte[] Bytes)> Waiting()
    {
        var waiting = new List<(string, byte[])>();
        foreach (var file in Files())
        {
            try
            {
                if (new FileInfo(file).Length > RunRecordFormat.MAX_BYTES)
                {
                    log.Warning($"A waiting run is larger than any run ({file}); it is removed");
                    File.Delete(file);
                    continue;
                }
                waiting.Add((Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning($"A waiting run cannot be read ({file}): {e.Message}");
            }
        }
        return waiting;
    }

    public string? Add(byte[] run)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var files = Files();
            for (var i = 0; i <= files.Count - MAX_RUNS; i++)
            {
                log.Warning($"{MAX_RUNS} runs wait for the board already; the oldest is dropped");
                File.Delete(files[i]);
            }
            var next = files.Count == 0 ? 1 : Number(files[^1]) + 1;
            var id = next.ToString("D10", CultureInfo.InvariantCulture);
            AtomicFile.Write(Path.Combine(folder, id + EXTENSION), run);
            return id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The won run cannot be kept on disk ({folder}): {e.Message}; it waits until the game ends");
            return null;
        }
    }

    public void Remove(string id)
    {
        try
        {
            File.Delete(Path.Combine(folder, id + EXTENSION));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"A sent run cannot be removed ({id}): {e.Message}");
        }
    }

    private List<string> Files() => Directory.Exists(folder)
        ? Directory.GetFiles(folder, "*" + EXTENSION).Where(f => Number(f) > 0).Order(StringComparer.Ordinal).ToList()
        : [];

    private static long Number(string file) =>
        long.TryParse(Path.GetFileNameWithoutExtension(file), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
}
