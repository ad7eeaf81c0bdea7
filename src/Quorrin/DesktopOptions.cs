using System.Globalization;
using Quorrin.Desktop.Platform;
using Quorrin.Services.Hosting;

namespace Quorrin.Desktop;

/// <summary>
/// The desktop executable's own command-line options, for tests and debugging. Settings overrides
/// ("--set Section:Key=value", or "--Section:Key=value" as they stand) go on to the settings loader.
/// </summary>
internal sealed record DesktopOptions
{
    /// <summary>Every option the executable takes, in one table: what it is called, whether a value follows, what it does.</summary>
    public static readonly (string Name, string? Value, string Help)[] Table =
    [
        ("--help", null, "print these options and exit"),
        ("--version", null, "print the version and exit"),
        ("--scene", "NAME", "start in this scene (Start, Game)"),
        ("--input", "SCRIPT|FILE", "drive the pointer by a script, e.g. \"30:down@540,1500;200:up\""),
        ("--frames", "N", "draw N frames, then exit"),
        ("--screenshot", "PATH", "write the last frame's canvas (1080x1920) as a PNG"),
        ("--screenshot-every", "N", "also write a still every N frames, named after the screenshot and its frame"),
        ("--window-screenshot", "PATH", "write the last frame as the window shows it"),
        ("--frame-log", "PATH", "write per-frame times"),
        ("--fixed-dt", null, "step 1/60 s per frame whatever the clock says"),
        ("--uncapped", null, "draw as fast as possible"),
        ("--autopilot", null, "the demo pilot flies the runs"),
        ("--tester-tools", null, "show the tester tools on the info screen (Menu:TesterTools)"),
        ("--data-dir", "DIR", "folder of the saved progress"),
        ("--state-dir", "DIR", "folder of the developer log"),
        ("--config-dir", "DIR", "folder of the user settings and the window placement"),
        ("--save-file", "FILE", "the saved-progress file"),
        ("--set", "Section:Key=value", "override a setting (also --Section:Key=value)"),
    ];

    public static string Usage
    {
        get
        {
            var lines = new System.Text.StringBuilder("Usage: quorrin [options]\nOptions:\n");
            foreach (var (name, value, help) in Table)
                lines.Append("  ").Append((value is null ? name : name + " " + value).PadRight(34)).Append(help).Append('\n');
            return lines.ToString();
        }
    }

    public string Scene { get; init; } = "Start";
    public InputScript? Input { get; init; }

    /// <summary>Draw this many frames, then exit.</summary>
    public int? Frames { get; init; }

    /// <summary>PNG of the last frame at the canvas's resolution.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Besides the last frame, a canvas PNG every this many frames, numbered by frame: the stills of a recording.</summary>
    public int? ScreenshotEvery { get; init; }

    /// <summary>Where the still of a frame goes: the screenshot's path with the frame number before its extension.</summary>
    public string StillPath(long frame)
        => Path.Combine(Path.GetDirectoryName(Screenshot) ?? "", $"{Path.GetFileNameWithoutExtension(Screenshot)}-{frame:D5}{Path.GetExtension(Screenshot)}");

    /// <summary>PNG of the last frame as the window shows it (letterbox bars included).</summary>
    public string? WindowScreenshot { get; init; }

    public string? FrameLog { get; init; }

    /// <summary>Step the world by 1/60 s per frame whatever the clock says, so runs repeat exactly.</summary>
    public bool FixedDelta { get; init; }

    /// <summary>Draw as fast as possible whatever frame rate the game asks for, to measure the headroom.</summary>
    public bool Uncapped { get; init; }

    /// <summary>The game's demo pilot flies every run in place of the mouse.</summary>
    public bool Autopilot { get; init; }

    /// <summary>Print the version and exit, without a window.</summary>
    public bool ShowVersion { get; init; }

    /// <summary>Print the options and exit, without a window.</summary>
    public bool ShowHelp { get; init; }

    /// <summary>The arguments as the settings loader reads them.</summary>
    public IReadOnlyList<string> SettingArguments { get; init; } = [];

    /// <summary>A run driven by options (a test, a measurement) rather than a player.</summary>
    public bool Scripted => Frames is not null || Input is not null;

    /// <exception cref="FormatException">An option's value is not usable; the message says which.</exception>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        RejectUnknown(args);
        int? frames = null;
        if (CommandLineOptions.Value(args, "--frames") is { } count)
            frames = int.TryParse(count, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
                ? n
                : throw new FormatException($"--frames takes a number of frames of 1 or more, not '{count}'.");
        int? every = null;
        if (CommandLineOptions.Value(args, "--screenshot-every") is { } step)
            every = int.TryParse(step, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
                ? n
                : throw new FormatException($"--screenshot-every takes a number of frames of 1 or more, not '{step}'.");
        var screenshot = CommandLineOptions.Value(args, "--screenshot");
        if (every is not null && screenshot is null)
            throw new FormatException("--screenshot-every needs --screenshot PATH to name its pictures.");
        var input = CommandLineOptions.Value(args, "--input") is { } script ? InputScript.FromArgument(script) : null;
        return new DesktopOptions
        {
            Scene = CommandLineOptions.Value(args, "--scene") ?? "Start",
            Input = input,
            Frames = frames,
            Screenshot = screenshot,
            ScreenshotEvery = every,
            WindowScreenshot = CommandLineOptions.Value(args, "--window-screenshot"),
            FrameLog = CommandLineOptions.Value(args, "--frame-log"),
            FixedDelta = args.Contains("--fixed-dt"),
            Autopilot = args.Contains("--autopilot"),
            Uncapped = args.Contains("--uncapped"),
            ShowVersion = args.Contains("--version"),
            ShowHelp = args.Contains("--help"),
            SettingArguments = SettingsOf(args),
        };
    }

    /// <summary>Anything the table does not know (a typo such as --screnshot) is a usage error, not silently ignored.</summary>
    private static void RejectUnknown(IReadOnlyList<string> args)
    {
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            var name = arg.Split('=', 2)[0];
            var known = Array.FindIndex(Table, o => o.Name == name);
            if (known >= 0)
            {
                if (Table[known].Value is not null && !arg.Contains('=') && ++i >= args.Count)
                    throw new FormatException($"{name} needs a value: {name} {Table[known].Value}.");
                continue;
            }
            // A setting as it stands: --Section:Key=value.
            if (arg.StartsWith("--", StringComparison.Ordinal) && name.Contains(':') && arg.Contains('='))
                continue;
            throw new FormatException(arg.StartsWith('-') ? $"Unknown option '{arg}'." : $"Unexpected argument '{arg}'.");
        }
    }

    private static List<string> SettingsOf(IReadOnlyList<string> args)
    {
        var settings = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == "--set" && i + 1 < args.Count)
                settings.Add("--" + args[++i]);
            else if (args[i].StartsWith("--set=", StringComparison.Ordinal))
                settings.Add("--" + args[i]["--set=".Length..]);
            else if (args[i] == "--tester-tools")
                settings.Add("--Menu:TesterTools=true");
            else
                settings.Add(args[i]);
        }
        return settings;
    }
}
