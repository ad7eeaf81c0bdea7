/*
 * Looks programs up on PATH and runs them, either detached through Start or with their output
 * collected through Capture. Both build their start settings in Info, which differs only in
 * whether standard output is redirected.
 */
using System.Diagnostics;

namespace Quorrin.Services.Links;

/// <summary>Real processes: found on PATH, started with an argument list and never through a shell.</summary>
public sealed class SystemProcessRunner : IProcessRunner
{
    public string? Find(string program)
    {
        // File.Exists adds no extension, so on Windows "rundll32" is looked up as "rundll32.exe".
        var names = OperatingSystem.IsWindows() && !program.EndsWith(".exe", StringComparison.OrdinalIgnoreCase)
            ? new[] { program + ".exe" }
            : new[] { program };
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Path.IsPathFullyQualified(dir))
                continue; // a relative PATH entry would run whatever sits in the current folder
            foreach (var name in names)
            {
                var candidate = Path.Combine(dir, name);
                if (File.Exists(candidate))
                    return candidate;
            }
        }
        return null;
    }

    public void Start(string path, IReadOnlyList<string> arguments)
    {
        // Disposing releases only this side's handle; the started program keeps running.
        using var process = Process.Start(Info(path, arguments, capture: false));
    }

    public string? Capture(string path, IReadOnlyList<string> arguments, TimeSpan timeout)
    {
        try
        {
            using var process = Process.Start(Info(path, arguments, capture: true));
            if (process is null)
                return null;
            // Reading begins before the wait: a program that fills the output pipe would otherwise
            // block and never exit.
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(timeout))
            {
                process.Kill();
                return null;
            }
            // A child process can hold the pipe open after the program exits, so the read has its
            // own limit. With a timeout of 2 seconds, the two waits together can take about 4.
            return output.Wait(timeout) ? output.Result : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    private static ProcessStartInfo Info(string path, IReadOnlyList<string> arguments, bool capture)
    {
        var info = new ProcessStartInfo(path)
        {
            UseShellExecute = false,
            RedirectStandardOutput = capture,
            RedirectStandardInput = false,
            CreateNoWindow = true,
        };
        // ArgumentList quotes each entry as needed, so an argument containing spaces still arrives
        // as one.
        foreach (var argument in arguments)
            info.ArgumentList.Add(argument);
        return info;
    }
}
