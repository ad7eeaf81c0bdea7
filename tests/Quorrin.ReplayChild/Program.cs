using Quorrin.Engine;
using Quorrin.Game.Run.Recording;
using Quorrin.Services.Headless;

// Usage: Quorrin.ReplayChild FOLDER. Flies every run file (*.qrun) of the folder again and prints one line per
// run, in name order: the file name, how it ended and its score.
var folder = args.Length == 1 ? args[0] : throw new ArgumentException("usage: Quorrin.ReplayChild FOLDER");
var resources = new FileResources(FileResources.DefaultRoot, new MemoryLog());
foreach (var file in Directory.GetFiles(folder, "*.qrun").Order(StringComparer.Ordinal))
{
    var run = RunRecordFormat.Read(File.ReadAllBytes(file));
    var flight = RunReplay.Fly(run, resources);
    Console.WriteLine($"{Path.GetFileName(file)} {flight.End} {flight.Score}");
}
