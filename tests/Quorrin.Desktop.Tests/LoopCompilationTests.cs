using System.Text.Json;
using Quorrin.Desktop.Tests.Support;

namespace Quorrin.Desktop.Tests;

public sealed class LoopCompilationTests
{
    // Quickly compiled loops are swapped for optimised code mid-loop on the frame thread, a frame of a run
    // at a time; the game's runtime settings must compile them optimised on first call instead.
    [Fact]
    public void The_game_compiles_methods_with_loops_optimised_on_their_first_call()
    {
        var config = Path.ChangeExtension(DesktopExecutable.AssemblyPath, ".runtimeconfig.json");
        using var json = JsonDocument.Parse(File.ReadAllText(config));

        var options = json.RootElement.GetProperty("runtimeOptions").GetProperty("configProperties");

        Assert.True(options.TryGetProperty("System.Runtime.TieredCompilation.QuickJitForLoops", out var quick), config);
        Assert.False(quick.GetBoolean());
    }
}
