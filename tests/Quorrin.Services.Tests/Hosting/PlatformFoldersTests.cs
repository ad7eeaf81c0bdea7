using Quorrin.Services.Hosting;
using Quorrin.Services.Links;

namespace Quorrin.Services.Tests.Hosting;

/// <summary>Each system's layout, worked out here whatever system runs the tests.</summary>
public class PlatformFoldersTests
{
    public static TheoryData<DesktopKind, (string, string)[], string, string, string> Cases => new()
    {
        // Windows: progress, credentials and settings roam; logs stay in the machine's local folder.
        { DesktopKind.Windows, [("USERPROFILE", @"C:\Users\Ann"), ("APPDATA", @"C:\Users\Ann\AppData\Roaming"), ("LOCALAPPDATA", @"D:\Local")],
          @"C:\Users\Ann\AppData\Roaming\Quorrin", @"D:\Local\Quorrin\Logs", @"C:\Users\Ann\AppData\Roaming\Quorrin" },
        // Without the folder variables: their usual places under the profile; a relative value counts as unset.
        { DesktopKind.Windows, [("USERPROFILE", @"C:\Users\Ann\"), ("APPDATA", @"AppData\Roaming")],
          @"C:\Users\Ann\AppData\Roaming\Quorrin", @"C:\Users\Ann\AppData\Local\Quorrin\Logs", @"C:\Users\Ann\AppData\Roaming\Quorrin" },
        // A network profile.
        { DesktopKind.Windows, [("APPDATA", @"\\server\profiles\ann"), ("LOCALAPPDATA", @"C:/Local")],
          @"\\server\profiles\ann\Quorrin", @"C:/Local\Quorrin\Logs", @"\\server\profiles\ann\Quorrin" },
        // macOS: Application Support for data and settings, the Logs folder of the Library for logs; XDG is not a Mac thing.
        { DesktopKind.MacOS, [("HOME", "/Users/ann"), ("XDG_DATA_HOME", "/x/data")],
          "/Users/ann/Library/Application Support/Quorrin", "/Users/ann/Library/Logs/Quorrin", "/Users/ann/Library/Application Support/Quorrin" },
        // Linux: the XDG folders when set, else their defaults; relative values are ignored.
        { DesktopKind.Linux, [("HOME", "/home/ann"), ("XDG_DATA_HOME", "/x/data"), ("XDG_STATE_HOME", "rel"), ("APPDATA", @"C:\nope")],
          "/x/data/quorrin", "/home/ann/.local/state/quorrin", "/home/ann/.config/quorrin" },
        { DesktopKind.Other, [("HOME", "/home/ann"), ("XDG_CONFIG_HOME", "/x/config")],
          "/home/ann/.local/share/quorrin", "/home/ann/.local/state/quorrin", "/x/config/quorrin" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_system_gets_the_folders_its_players_expect(DesktopKind system, (string, string)[] env, string data, string state, string config)
    {
        var vars = env.ToDictionary(e => e.Item1, e => e.Item2);

        var folders = PlatformFolders.For(name => vars.GetValueOrDefault(name), system);

        Assert.Equal((data, state, config), (folders.Data, folders.State, folders.Config));
    }
}
