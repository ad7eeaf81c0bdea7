using System.Diagnostics;
using System.Runtime.Versioning;

namespace Quorrin.Services.Tests;

/// <summary>Makes a folder unwritable for this process, root included (there through the immutable attribute).</summary>
[UnsupportedOSPlatform("windows")]
internal sealed class LockedFolder : IDisposable
{
    private readonly string _folder;
    private readonly UnixFileMode _mode;

    private LockedFolder(string folder)
    {
        _folder = folder;
        _mode = File.GetUnixFileMode(folder);
    }

    public static LockedFolder Of(string folder)
    {
        var locked = new LockedFolder(folder);
        if (geteuid() == 0)
            Attribute(folder, "+i");
        else
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        var probe = Path.Combine(folder, "probe");
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
            throw new InvalidOperationException($"{folder} could not be made unwritable");
        }
        catch (UnauthorizedAccessException) { }
        catch (IOException) { }
        return locked;
    }

    public void Dispose()
    {
        if (geteuid() == 0)
            Attribute(_folder, "-i");
        else
            File.SetUnixFileMode(_folder, _mode);
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern uint geteuid();

    private static void Attribute(string folder, string change)
    {
        using var chattr = Process.Start(new ProcessStartInfo("chattr", [change, folder]) { RedirectStandardError = true })!;
        var error = chattr.StandardError.ReadToEnd();
        chattr.WaitForExit();
        if (chattr.ExitCode != 0)
            throw new InvalidOperationException($"chattr {change} {folder}: {error}");
    }
}
