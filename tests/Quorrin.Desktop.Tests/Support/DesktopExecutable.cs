using System.Diagnostics;
using System.Reflection;

namespace Quorrin.Desktop.Tests.Support;

public sealed record DesktopRun(int ExitCode, string Output, string Errors)
{
    public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Output}\n--- stderr\n{Errors}";
}

/// <summary>
/// Starts the built desktop executable as a player would, in a folder of its own for saved progress,
/// logs and settings. With a display it opens its window there; without one, under a virtual X server.
/// QUORRIN_DESKTOP_EXECUTABLE names another executable to start instead, such as a published release.
/// </summary>
public static class DesktopExecutable
{
    private static readonly TimeSpan _timeout = TimeSpan.FromMinutes(2);

    /// <summary>The desktop assembly the build referenced (its application host lies beside it).</summary>
    public static string AssemblyPath =>
        typeof(DesktopExecutable).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "DesktopAssembly").Value!;

    /// <summary>Why no window can be shown here, or null when one can.</summary>
    public static string? WhyNoWindow()
    {
        if (!OperatingSystem.IsLinux())
            return "the window smoke test runs on Linux only";
        if (HasDisplay() || XvfbRun() is not null)
            return null;
        return "no DISPLAY is set and xvfb-run is not installed (apt-get install xvfb xauth)";
    }

    /// <summary>Runs the game in a window with these arguments.</summary>
    public static DesktopRun RunWindowed(TempFolder home, params string[] args) => Run(WindowedStart(home, args));

    /// <summary>Runs the game in a window with these arguments and these variables added to its environment.</summary>
    public static DesktopRun RunWindowed(TempFolder home, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var start = WindowedStart(home, args);
        foreach (var (name, value) in environment)
            start.Environment[name] = value;
        return Run(start);
    }

    /// <summary>Starts the game in a window and returns at once, its output read into <paramref name="output"/>;
    /// the caller ends it (Kill with its whole tree, which takes the virtual X server along).</summary>
    public static Process StartWindowed(TempFolder home, System.Text.StringBuilder output, params string[] args)
    {
        var process = Process.Start(WindowedStart(home, args))!;
        DataReceivedEventHandler keep = (_, line) => { if (line.Data is not null) lock (output) output.AppendLine(line.Data); };
        process.OutputDataReceived += keep;
        process.ErrorDataReceived += keep;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static ProcessStartInfo WindowedStart(TempFolder home, string[] args, string? executable = null)
    {
        var start = Start(home, args, executable);
        if (!HasDisplay())
        {
            UnderXvfb(start, home, []);
            // Software GL spreads over every core by default; tests share the machine.
            start.Environment["LP_NUM_THREADS"] = "2";
        }
        return start;
    }

    // xvfb-run answers 5 when it cannot remove its own temporary folder after the run, hiding the
    // program's exit code; a small shell step keeps that code in a file of the test's home.
    private const string KEEP_EXIT_CODE = "\"$@\"; code=$?; echo $code > \"$QUORRIN_TEST_EXIT_FILE\"; exit $code";

    private static void UnderXvfb(ProcessStartInfo start, TempFolder home, string[] before, string screen = "-screen 0 1280x1024x24")
    {
        var command = start.FileName;
        start.FileName = XvfbRun()!;
        string[] wrapper = ["-a", "-s", screen, "sh", "-c", KEEP_EXIT_CODE, "sh", .. before, command];
        for (var i = 0; i < wrapper.Length; i++)
            start.ArgumentList.Insert(i, wrapper[i]);
        var exitFile = Path.Combine(home.Path, "exit-code");
        start.Environment["QUORRIN_TEST_EXIT_FILE"] = exitFile;
        // Its temporary folder in the test's home, away from other runs.
        var tmp = Directory.CreateDirectory(Path.Combine(home.Path, "xvfb-tmp")).FullName;
        start.Environment["TMPDIR"] = tmp;
    }

    /// <summary>Why the window session (a virtual X server driven by xdotool) cannot run here, or null.</summary>
    public static bool CanDriveAWindow(out string? why)
    {
        why = !OperatingSystem.IsLinux() ? "the window session runs on Linux only"
            : XvfbRun() is null ? "xvfb-run is not installed (apt-get install xvfb xauth)"
            : OnPath("xdotool") is null ? "xdotool is not installed (apt-get install xdotool)"
            : null;
        return why is null;
    }

    /// <summary>Runs the window session script against the game, under its own virtual X server.</summary>
    public static DesktopRun RunWindowSession(TempFolder home, string log)
    {
        var start = Start(home, []);
        var script = Path.Combine(AppContext.BaseDirectory, "Scripts", "window-session.sh");
        UnderXvfb(start, home, ["sh", script, log]);
        start.Environment["LP_NUM_THREADS"] = "2";
        return Run(start);
    }

    /// <summary>Why the game cannot be run on a virtual screen of doubled pixels (content scale 2), or null.</summary>
    public static bool CanRunOnADoubledScreen(out string? why)
    {
        why = !OperatingSystem.IsLinux() ? "the doubled screen is an X server's, on Linux only"
            : XvfbRun() is null ? "xvfb-run is not installed (apt-get install xvfb xauth)"
            : OnPath("xrdb") is null ? "xrdb is not installed (apt-get install x11-xserver-utils)"
            : OnPath("xdotool") is null ? "xdotool is not installed (apt-get install xdotool)"
            : null;
        return why is null;
    }

    /// <summary>
    /// Runs the game in a window on a virtual screen of the given size whose desktop asks for a content scale of 2
    /// (Xft.dpi 192, which the window library reads as a doubled screen does).
    /// </summary>
    public static DesktopRun RunOnDoubledScreen(TempFolder home, (int Width, int Height) screen, params string[] args)
        => Run(DoubledScreenStart(home, screen, [], args));

    /// <summary>
    /// Starts the game unscripted on a doubled screen, as a player would, so that it uses and saves its window
    /// placement; once its window shows, ends it as a desktop would (SIGTERM). The game's output goes to
    /// <paramref name="log"/>; the run's output says "exit N".
    /// </summary>
    public static DesktopRun OpenAndCloseOnDoubledScreen(TempFolder home, (int Width, int Height) screen, string log)
        => Run(DoubledScreenStart(home, screen, ["sh", Path.Combine(AppContext.BaseDirectory, "Scripts", "open-and-close.sh"), log], []));

    private static ProcessStartInfo DoubledScreenStart(TempFolder home, (int Width, int Height) screen, string[] session, string[] args)
    {
        var start = Start(home, args);
        // The server keeps the setting only while it is not reset as its first client leaves.
        UnderXvfb(start, home, ["sh", "-c", "echo 'Xft.dpi: 192' | xrdb -nocpp -merge && exec \"$@\"", "sh", .. session],
            $"-screen 0 {screen.Width}x{screen.Height}x24 -noreset");
        start.Environment["LP_NUM_THREADS"] = "2";
        return start;
    }

    /// <summary>Runs the game with no display at all.</summary>
    public static DesktopRun RunWithoutDisplay(TempFolder home, params string[] args)
    {
        var start = Start(home, args);
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        return Run(start);
    }

    /// <summary>
    /// Runs, in a window, a copy of the built game whose assets <paramref name="damage"/> may change first (it is
    /// given the copy's assets folder). The copy is made of hard links, so it costs no room: replace a file, never
    /// write into one.
    /// </summary>
    public static DesktopRun RunWindowedCopy(TempFolder home, Action<string> damage, params string[] args)
    {
        var copy = Path.Combine(home.Path, "game");
        using (var cp = Process.Start(new ProcessStartInfo("cp", ["-al", Path.GetDirectoryName(AssemblyPath)!, copy]) { RedirectStandardError = true })!)
        {
            var error = cp.StandardError.ReadToEnd();
            cp.WaitForExit();
            if (cp.ExitCode != 0)
                throw new IOException("could not copy the game: " + error);
        }
        damage(Path.Combine(copy, "assets"));
        return Run(WindowedStart(home, args, Path.Combine(copy, Path.GetFileName(HostOf(AssemblyPath)))));
    }

    private static string HostOf(string assembly) => Path.Combine(Path.GetDirectoryName(assembly)!, OperatingSystem.IsWindows() ? "Quorrin.exe" : "Quorrin");

    /// <summary>The release executable the tests start in place of the build output, or null.</summary>
    public static string? Release =>
        Environment.GetEnvironmentVariable("QUORRIN_DESKTOP_EXECUTABLE") is { Length: > 0 } path ? Path.GetFullPath(path) : null;

    private static ProcessStartInfo Start(TempFolder home, string[] args, string? executable = null)
    {
        var assembly = AssemblyPath;
        var host = executable ?? Release ?? HostOf(assembly);
        if (Release is { } release && !File.Exists(release))
            throw new FileNotFoundException("QUORRIN_DESKTOP_EXECUTABLE names no file", release);
        var start = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = home.Path,
        };
        if (File.Exists(host))
            start.FileName = host;
        else
        {
            start.FileName = "dotnet";
            start.ArgumentList.Add(assembly);
        }
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        start.Environment["QUORRIN_DATA_DIR"] = Path.Combine(home.Path, "data");
        start.Environment["QUORRIN_STATE_DIR"] = Path.Combine(home.Path, "state");
        start.Environment["QUORRIN_CONFIG_DIR"] = Path.Combine(home.Path, "config");
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(home.Path, "xdg-config");
        return start;
    }

    private static DesktopRun Run(ProcessStartInfo start)
    {
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(_timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return new DesktopRun(-1, output.Result, errors.Result + $"\n(killed after {_timeout.TotalSeconds} s)");
        }
        var code = process.ExitCode;
        if (code == 5 && start.Environment.TryGetValue("QUORRIN_TEST_EXIT_FILE", out var exitFile)
            && File.Exists(exitFile) && int.TryParse(File.ReadAllText(exitFile).Trim(), out var kept))
            code = kept;
        return new DesktopRun(code, output.Result, errors.Result);
    }

    private static bool HasDisplay() => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    private static string? XvfbRun() => OnPath("xvfb-run");

    private static string? OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, program))
            .FirstOrDefault(File.Exists);
}
