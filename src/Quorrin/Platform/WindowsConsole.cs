using System.Runtime.InteropServices;

namespace Quorrin.Desktop.Platform;

/// <summary>
/// On Windows the game is a window program, which starts with no console: started from one (cmd, PowerShell), it
/// writes into that console once attached, so --version and --help answer there; started from Explorer, a start-up
/// error that nobody would see on standard error is shown in a message box as well.
/// </summary>
internal static partial class WindowsConsole
{
    private const int ATTACH_PARENT_PROCESS = -1;
    private const uint MB_OK_ICONERROR = 0x10;

    /// <summary>Whether the process writes to a console (or a file) someone reads.</summary>
    private static bool _heard = true;

    /// <summary>Before the first line is written: join the console of the program that started this one, if any.</summary>
    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows())
            return;
        _heard = Console.IsErrorRedirected || AttachConsole(ATTACH_PARENT_PROCESS);
    }

    /// <summary>A start-up error: to standard error, and in a message box when no console shows it.</summary>
    public static void Error(string message)
    {
        Console.Error.WriteLine(message);
        if (OperatingSystem.IsWindows() && !_heard)
            _ = MessageBoxW(0, message, "Quorrin", MB_OK_ICONERROR);
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("user32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int MessageBoxW(nint owner, string text, string caption, uint type);
}
