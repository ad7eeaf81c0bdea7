using System.Runtime.InteropServices;

namespace Quorrin.Desktop.Platform;

/// <summary>
/// Raylib crashes inside InitWindow when there is no display to open, before it can report anything,
/// so the executable asks first and exits with a clear line instead.
/// </summary>
internal static partial class DisplayCheck
{
    /// <summary>Why no window can be opened here, or null when one can (or this cannot be told).</summary>
    public static string? Problem(Func<string, string?> getEnv)
    {
        // Only the X11 and Wayland systems name their display in the environment.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;
        var x11 = getEnv("DISPLAY");
        var wayland = getEnv("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x11) && string.IsNullOrEmpty(wayland))
            return "Quorrin needs a display: neither DISPLAY nor WAYLAND_DISPLAY is set.";
        if (!string.IsNullOrEmpty(x11) && CanOpenX11(x11) == false)
            return $"Quorrin needs a display: the X display '{x11}' cannot be opened.";
        return null;
    }

    private static bool? CanOpenX11(string name)
    {
        try
        {
            var display = XOpenDisplay(name);
            if (display == IntPtr.Zero)
                return false;
            XCloseDisplay(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null; // no libX11 to ask; the window library will say what it finds
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
