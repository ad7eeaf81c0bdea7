using System.Runtime.InteropServices;

namespace Quorrin.Services.Storage;

/// <summary>
/// Flushes a folder's entry list to disk, so that a rename inside it survives a power loss.
/// Only Linux needs (and reliably allows) this; elsewhere, or where the C library cannot be
/// bound, it is skipped: the rename itself is still atomic, only its durability is weaker.
/// </summary>
internal static class DirectorySync
{
    private const int READ_ONLY = 0;
    private static bool _sUnavailable = !OperatingSystem.IsLinux();

    public static void Flush(string directory)
    {
        if (_sUnavailable) return;
        int fd;
        try
        {
            fd = open(directory, READ_ONLY);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _sUnavailable = true;
            return;
        }
        if (fd < 0) throw new IOException($"cannot open folder {directory} (errno {Marshal.GetLastPInvokeError()})");
        try
        {
            if (fsync(fd) != 0)
                throw new IOException($"cannot flush folder {directory} (errno {Marshal.GetLastPInvokeError()})");
        }
        finally
        {
            _ = close(fd);
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
