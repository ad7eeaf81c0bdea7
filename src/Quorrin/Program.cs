using Quorrin.Desktop;
using Quorrin.Desktop.Platform;
using Quorrin.Game;
using Quorrin.Services.Config;
using Quorrin.Services.Hosting;

// Before anything is written: on Windows, into the console this was started from, if any.
WindowsConsole.AttachToParent();

DesktopOptions options;
try
{
    options = DesktopOptions.Parse(args);
}
catch (FormatException e)
{
    WindowsConsole.Error(e.Message + "\n" + DesktopOptions.Usage);
    return 64;
}

if (options.ShowHelp)
{
    Console.WriteLine(DesktopOptions.Usage);
    return 0;
}

if (options.ShowVersion)
{
    Console.WriteLine("Quorrin " + BuildVersion.Current);
    return 0;
}

// raylib crashes inside InitWindow when there is no display, so that is asked before any window.
if (DisplayCheck.Problem(Environment.GetEnvironmentVariable) is { } noDisplay)
{
    Console.Error.WriteLine(noDisplay);
    return 2;
}

Composition services;
try
{
    services = Composition.Create(options);
}
catch (DataFolderInUseException e)
{
    // The first copy keeps the folder; this one says so in a window of its own and leaves.
    Console.Error.WriteLine(e.Message);
    AlreadyRunningNotice.Show(e.DataDir, options.Frames, options.WindowScreenshot);
    return 75;
}
catch (SettingsException e)
{
    WindowsConsole.Error(e.Message);
    // A mistyped --Section:Key=value is the caller's to fix, like any other bad option.
    if (e.IsUsageError)
        return 2;
    // Started from a desktop there is no terminal: the reason is told in a window as well.
    CannotStart(e.Message);
    return 78;
}

using (services)
    return new DesktopHost(services, options).Run();

void CannotStart(string why) =>
    MessageWindow.Show("Quorrin cannot start.",
        [why, "The developer log in " + AppPaths.Resolve(options.SettingArguments).StateDir + " has more."], shownSeconds: 60, options.Frames, options.WindowScreenshot);
