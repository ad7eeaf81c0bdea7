using BenchmarkDotNet.Running;

// Every benchmark class of this assembly is reachable from the command line:
//   dotnet run -c Release --project bench/Quorrin.Bench -- --filter '*Csv*'
// Harness commands that are not BenchmarkDotNet classes are listed in HarnessCommands.
if (args.Length > 0 && HarnessCommands.TryRun(args))
    return;
BenchmarkSwitcher.FromAssembly(typeof(HarnessCommands).Assembly).Run(args);
