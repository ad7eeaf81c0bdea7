using Quorrin.Engine;
using Quorrin.Game.Run.Recording;
using Quorrin.Services.Headless;

namespace Quorrin.ReplayChild;

/// <summary>Flies every run file (*.qrun) of a folder again, in name order, and writes one line per run: the file name, how it ended and its score.</summary>
public static class ReplayFiles
{
    public static void Print(string folder, TextWriter output)
    {
        var resources = new FileResources(FileResources.DefaultRoot, new MemoryLog());
        foreach (var file in Directory.GetFiles(folder, "*.qrun").Order(StringComparer.Ordinal))
        {
            try
            {
                var flight = RunReplay.Fly(RunRecordFormat.Read(File.ReadAllBytes(file)), resources);
                output.WriteLine($"{Path.GetFileName(file)} {flight.End} {flight.Score}");
            }
            catch (Exception e)
            {
                output.WriteLine($"{Path.GetFileName(file)} failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }
}
