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
    public const string Usage =
        "Options: --scene NAME, --input SCRIPT|FILE (\"30:down@540,1500;200:up\"), --frames N, --screenshot PATH (canvas, 1080x1920), " +
        "--window-screenshot PATH (the window), --frame-log PATH, --fixed-dt, --uncapped, --autopilot (the demo pilot flies the runs), --set Section:Key=value, --version.";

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

    /// <summary>The arguments as the settings loader reads them.</summary>
    public IReadOnlyList<string> SettingArguments { get; init; } = [];

    /// <summary>A run driven by options (a test, a measurement) rather than a player.</summary>
    public bool Scripted => Frames is not null || Input is not null;

    /// <exception cref="FormatException">An option's value is not usable; the message says which.</exception>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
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
            SettingArguments = SettingsOf(args),
        };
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
            else
                settings.Add(args[i]);
        }
        return settings;
    }
}
