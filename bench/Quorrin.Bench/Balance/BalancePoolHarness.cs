using System.Globalization;

/// <summary>
/// The worker of the balance report: flies one level over a range of seeds in this process (the run
/// state is process-wide, so one game at a time) and prints one line per flight.
/// With --analytics-to the flights' analytics go to that server as the autopilot's (see <see cref="FlightAnalytics"/>).
/// Run: dotnet run -c Release --project bench/Quorrin.Bench -- balance-pool LEVEL FIRST_SEED COUNT [--pilot auto|MS:PX] [--analytics-to URL --title-id ID]
/// </summary>
public sealed class BalancePoolHarness : IHarness
{
    public string Verb => "balance-pool";

    public int Run(string[] args)
    {
        var level = int.Parse(args[0], CultureInfo.InvariantCulture);
        var first = int.Parse(args[1], CultureInfo.InvariantCulture);
        var count = int.Parse(args[2], CultureInfo.InvariantCulture);
        var pilot = PilotTraits.Parse(BalanceHarness.Option(args, "--pilot") ?? PilotTraits.AUTOPILOT);
        using var analytics = BalanceHarness.Option(args, "--analytics-to") is { } server
            ? new FlightAnalytics(new Uri(server), BalanceHarness.Option(args, "--title-id") ?? BalanceHarness.GameTitleId)
            : null;
        for (var seed = first; seed < first + count; seed++)
            Console.WriteLine(Format(BalanceFlight.Fly(level, seed, pilot, analytics)));
        if (analytics is not null && !analytics.WaitUntilSent(TimeSpan.FromMinutes(1)))
        {
            Console.Error.WriteLine($"level {level}: {analytics.Sender.Waiting} analytics events did not reach the server");
            return 1;
        }
        return 0;
    }

    public static string Format(FlightResult r)
        => string.Join('\t', r.Seed.ToString(CultureInfo.InvariantCulture), r.Won ? "won" : "lost",
            r.Seconds.ToString("F2", CultureInfo.InvariantCulture), r.Rescued.ToString(CultureInfo.InvariantCulture), r.Cause ?? "-", r.Template ?? "-",
            r.Climb.ToString("F2", CultureInfo.InvariantCulture), r.Room.ToString("F2", CultureInfo.InvariantCulture));

    public static FlightResult Parse(string line)
    {
        var f = line.Split('\t');
        return new FlightResult(int.Parse(f[0], CultureInfo.InvariantCulture), f[1] == "won", double.Parse(f[2], CultureInfo.InvariantCulture),
            int.Parse(f[3], CultureInfo.InvariantCulture), f[4] == "-" ? null : f[4], f[5] == "-" ? null : f[5],
            float.Parse(f[6], CultureInfo.InvariantCulture), float.Parse(f[7], CultureInfo.InvariantCulture));
    }
}
