using Quorrin.Engine;
using Quorrin.Services.Storage;
using Quorrin.StoreCrashChild;

// Usage: Quorrin.StoreCrashChild <save file> <write delay ms>
// Resumes after the last whole batch in the file and writes batches until killed. Even batches
// are saved explicitly and reported as "saved N" once Save() has returned; odd ones reach the
// disk through the store's delayed background write.
var log = new MemoryLog();
using var prefs = new FilePrefs(args[0], log, TimeSpan.FromMilliseconds(int.Parse(args[1])));
var batch = prefs.GetInt(CrashWorkload.BATCH_KEY, -1);
Console.Out.WriteLine($"ready {batch}");
Console.Out.Flush();
for (var b = batch + 1; ; b++)
{
    foreach (var write in CrashWorkload.Batch(b)) CrashWorkload.Apply(prefs, write);
    if (b % 2 != 0) continue;
    prefs.Save();
    Console.Out.WriteLine($"saved {b}");
    Console.Out.Flush();
}
