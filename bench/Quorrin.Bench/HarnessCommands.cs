/// <summary>A measurement that is a plain program rather than a BenchmarkDotNet class
/// (a frame-stepping run, a load generator). Run as: dotnet run -c Release --project bench/Quorrin.Bench -- VERB [args]</summary>
public interface IHarness
{
    string Verb { get; }
    int Run(string[] args);
}

public static class HarnessCommands
{
    public static bool TryRun(string[] args)
    {
        var harness = typeof(HarnessCommands).Assembly.GetTypes()
            .Where(t => typeof(IHarness).IsAssignableFrom(t) && t is { IsClass: true, IsAbstract: false })
            .Select(t => (IHarness)Activator.CreateInstance(t)!)
            .FirstOrDefault(h => h.Verb == args[0]);
        if (harness is null)
            return false;
        Environment.ExitCode = harness.Run(args[1..]);
        return true;
    }
}
