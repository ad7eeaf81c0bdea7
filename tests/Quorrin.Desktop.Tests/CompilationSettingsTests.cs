using System.Text.Json;
using Quorrin.Desktop.Tests.Support;

namespace Quorrin.Desktop.Tests;

public sealed class CompilationSettingsTests
{
    // Code recompiled mid-run (a loop swapped for optimised code on the frame thread, or tiered code swapped in
    // under a stop of every thread) costs a frame of play; the built game compiles each method once, optimised.
    [Theory]
    [InlineData("System.Runtime.TieredCompilation")]
    [InlineData("System.Runtime.TieredCompilation.QuickJitForLoops")]
    public void The_built_game_compiles_each_method_once_optimised(string setting)
    {
        var config = Path.ChangeExtension(DesktopExecutable.AssemblyPath, ".runtimeconfig.json");
        using var json = JsonDocument.Parse(File.ReadAllText(config));

        var options = json.RootElement.GetProperty("runtimeOptions").GetProperty("configProperties");

        Assert.True(options.TryGetProperty(setting, out var value), $"{setting} is not set in {config}");
        Assert.False(value.GetBoolean());
    }
}
