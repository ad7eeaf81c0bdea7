using System.Globalization;

/// <summary>
/// The worker of the balance report: flies one level over a range of seeds in this process (the run
/// state is process-wide, so one game at a time) and prints one line per flight.
/// Run: dotnet run -c Release --project bench/Quorrin.Bench -- balance-pool LEVEL FIRST_SEED COUNT
/// </summary>
public sealed class BalancePoolHarness : IHarness
{
    public string Verb => "balance-pool";

    public int Run(string[] args)
    {
        var level = int.Parse(args[0], CultureInfo.InvariantCulture);
        var first = int.Parse(args[1], CultureInfo.InvariantCulture);
        var count = int.Parse(args[2], CultureInfo.InvariantCulture);
        for (var seed = first; seed < first + count; seed++)
            Console.WriteLine(Format(BalanceFlight.Fly(level, seed)));
        return 0;
    }

    public static string Format(FlightResult r)
        => string.Join('\t', r.Seed.ToString(CultureInfo.InvariantCulture), r.Won ? "won" : "lost",
            r.Seconds.ToString("F2", CultureInfo.InvariantCulture), r.Rescued.ToString(CultureInfo.InvariantCulture), r.Cause ?? "-", r.Template ?? "-");

    public static FlightResult Parse(string line)
    {
        var f = line.Split('\t');
        return new FlightResult(int.Parse(f[0], CultureInfo.InvariantCulture), f[1] == "won", double.Parse(f[2], CultureInfo.InvariantCulture),
            int.Parse(f[3], CultureInfo.InvariantCulture), f[4] == "-" ? null : f[4], f[5] == "-" ? null : f[5]);
    }
}
