namespace Quorrin.Bench.Backend;

/// <summary>CPU time of processes from /proc, to tell which side of a load run ran out of processor first.</summary>
public static class ProcessCpu
{
    private const double TICKS_PER_SECOND = 100; // USER_HZ on Linux

    /// <summary>User and system seconds of the process and all of its living children.</summary>
    public static double OfTree(int root)
    {
        var children = new Dictionary<int, List<int>>();
        var own = new Dictionary<int, double>();
        foreach (var folder in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(folder), out var pid))
                continue;
            try
            {
                var stat = File.ReadAllText(Path.Combine(folder, "stat"));
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                var parent = int.Parse(fields[1]);
                own[pid] = (long.Parse(fields[11]) + long.Parse(fields[12])) / TICKS_PER_SECOND;
                if (!children.TryGetValue(parent, out var list))
                    children[parent] = list = [];
                list.Add(pid);
            }
            catch (IOException) { /* ended meanwhile */ }
        }
        double Sum(int pid) => own.GetValueOrDefault(pid) + children.GetValueOrDefault(pid, []).Sum(Sum);
        return Sum(root);
    }
}
