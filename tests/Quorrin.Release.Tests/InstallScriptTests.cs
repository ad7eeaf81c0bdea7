/*
 * Runs the real install script against a small made-up release in a temporary directory and
 * inspects the files, links, modes and messages it leaves. Release builds the unpacked download,
 * Sh and ShUnderUmask run the script and return its exit code and output, and each test picks a
 * prefix below the same root. Together they cover install and uninstall, a reinstall, a strict
 * umask, and clashes with things that are already there.
 */
using System.Diagnostics;

namespace Quorrin.Release.Tests;

/// <summary>
/// packaging/linux/install.sh on a small stand-in of an unpacked release (a script in place of the
/// game), into a prefix of the test's own: what it installs, what the menu entry starts, and that
/// --uninstall takes away exactly that. CI also tries the real archive as a player (check-linux-install.sh).
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class InstallScriptTests : IDisposable
{
    private const string ID = "io.quorringames.Quorrin";
    /// <summary>
    /// The spaces in the name put a space into every path below it, so a path left unquoted in the
    /// script would break these tests.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("quorrin install ").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// The script, the menu entry and the metainfo are copied from the repository, so the real ones
    /// are tested; the game, its assets and the icons are tiny texts. Call it once per test, since
    /// File.Copy throws when its target exists.
    /// </summary>
    private string Release()
    {
        var repo = Repository.Root;
        var release = Path.Combine(_root, "Downloads", "quorrin-9.9.9-linux-x64");
        var app = Directory.CreateDirectory(Path.Combine(release, "lib", "quorrin")).FullName;
        File.WriteAllText(Path.Combine(app, "Quorrin"), "#!/bin/sh\necho started \"$@\"\n");
        File.SetUnixFileMode(Path.Combine(app, "Quorrin"), (UnixFileMode)0b111_101_101);
        Directory.CreateDirectory(Path.Combine(app, "assets"));
        File.WriteAllText(Path.Combine(app, "assets", "level.csv"), "1");
        foreach (var (folder, file) in new[] { ("applications", ID + ".desktop"), ("metainfo", ID + ".metainfo.xml") })
        {
            Directory.CreateDirectory(Path.Combine(release, "share", folder));
            File.Copy(Path.Combine(repo, "packaging", "linux", file), Path.Combine(release, "share", folder, file));
        }
        foreach (var size in new[] { "16x16", "256x256" })
        {
            Directory.CreateDirectory(Path.Combine(release, "share", "icons", "hicolor", size, "apps"));
            // Each icon holds its own size as text, so a test can tell that the right one landed
            // in the right folder.
            File.WriteAllText(Path.Combine(release, "share", "icons", "hicolor", size, "apps", ID + ".png"), size);
        }
        File.Copy(Path.Combine(repo, "packaging", "linux", "install.sh"), Path.Combine(release, "install.sh"));
        return release;
    }

    /// <summary>
    /// A fixed umask of 022 keeps the results independent of the one the test runner has.
    /// </summary>
    private (int Code, string Output) Sh(string script, params string[] args) => ShUnderUmask("022", script, args);

    /// <summary>
    /// A process can't be started with a chosen umask directly, so an outer shell sets it and then
    /// replaces itself with the shell that runs the script. The exit code is therefore the script's
    /// own.
    /// </summary>
    private (int Code, string Output) ShUnderUmask(string umask, string script, params string[] args)
    {
        var start = new ProcessStartInfo("sh") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = _root };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add($"umask {umask}; exec sh \"$@\"");
        // The first argument after the -c text becomes $0. Without it the script's path would take
        // that place and be missing from "$@".
        start.ArgumentList.Add("sh");
        start.ArgumentList.Add(script);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Standard output is read in the background while errors are read here; read one after the
        // other, a child that fills the second pipe would wait forever.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        // All standard output comes first, then all errors, whatever order they were written in.
        return (process.ExitCode, output.Result + errors);
    }

    [Fact]
    public void Installs_a_menu_entry_that_starts_the_installed_copy_and_uninstalls_all_of_it()
    {
        var release = Release();
        var prefix = Path.Combine(_root, "home with space", ".local");
        var app = Path.Combine(prefix, "lib", "quorrin");

        var install = Sh(Path.Combine(release, "install.sh"), "--prefix", prefix);
        Assert.True(install.Code == 0, install.Output);
        Directory.Delete(Path.Combine(_root, "Downloads"), recursive: true);   // the download may go

        Assert.True(File.Exists(Path.Combine(app, "assets", "level.csv")));
        Assert.True(File.Exists(Path.Combine(prefix, "share", "metainfo", ID + ".metainfo.xml")));
        Assert.Equal("256x256", File.ReadAllText(Path.Combine(prefix, "share", "icons", "hicolor", "256x256", "apps", ID + ".png")));
        // The command is a link, and its target must be the full path of the installed game.
        Assert.Equal(Path.Combine(app, "Quorrin"), new FileInfo(Path.Combine(prefix, "bin", "quorrin")).LinkTarget);
        var entry = File.ReadAllLines(Path.Combine(prefix, "share", "applications", ID + ".desktop"));
        // The path contains spaces, so Exec needs quotes around it, while TryExec takes the plain
        // path.
        Assert.Contains($"Exec=\"{app}/Quorrin\"", entry);
        Assert.Contains($"TryExec={app}/Quorrin", entry);
        Assert.Contains($"Icon={ID}", entry);

        // The download is gone, so the uninstall has to work from the copy of the script that was
        // installed with the game.
        var uninstall = Sh(Path.Combine(app, "install.sh"), "--uninstall", "--prefix", prefix);
        Assert.True(uninstall.Code == 0, uninstall.Output);
        // Looks for anything named after the id or the game, at any depth. Shared folders such as
        // share/applications may stay.
        var left = Directory.EnumerateFileSystemEntries(prefix, "*", SearchOption.AllDirectories)
            .Where(p => Path.GetFileName(p).StartsWith(ID, StringComparison.Ordinal) || Path.GetFileName(p) is "quorrin" or "Quorrin")
            .ToList();
        Assert.Empty(left);
    }

    [Fact]
    public void A_reinstall_replaces_the_old_files_and_a_folder_it_did_not_make_is_never_removed()
    {
        var release = Release();
        var prefix = Path.Combine(_root, "prefix");
        var stale = Path.Combine(prefix, "lib", "quorrin", "old-version.dll");
        Assert.Equal(0, Sh(Path.Combine(release, "install.sh"), "--prefix", prefix).Code);
        // No release contains this file, so it disappears only if a reinstall clears the old
        // folder instead of copying over it.
        File.WriteAllText(stale, "from an earlier version");

        Assert.Equal(0, Sh(Path.Combine(release, "install.sh"), "--prefix", prefix).Code);
        Assert.False(File.Exists(stale));

        var foreign = Path.Combine(_root, "other");
        // This folder has the game's place and name, but the script did not make it, so the
        // uninstall must refuse and leave its content alone.
        Directory.CreateDirectory(Path.Combine(foreign, "lib", "quorrin"));
        File.WriteAllText(Path.Combine(foreign, "lib", "quorrin", "keep.txt"), "someone else's");
        var refused = Sh(Path.Combine(release, "install.sh"), "--uninstall", "--prefix", foreign);
        Assert.Equal(1, refused.Code);
        Assert.Contains("was not installed by this script", refused.Output);
        Assert.True(File.Exists(Path.Combine(foreign, "lib", "quorrin", "keep.txt")));
    }

    private static UnixFileMode Mode(string path) => File.GetUnixFileMode(path);

    [Fact]
    public void Under_a_strict_umask_every_user_can_read_the_game_and_its_menu_entry()
    {
        var release = Release();
        // As tar unpacks it for a user whose umask is 077.
        foreach (var path in Directory.EnumerateFileSystemEntries(release, "*", SearchOption.AllDirectories).Append(release))
            File.SetUnixFileMode(path, Directory.Exists(path) || path.EndsWith("Quorrin", StringComparison.Ordinal) ? (UnixFileMode)0b111_000_000 : (UnixFileMode)0b110_000_000);
        var prefix = Path.Combine(_root, "system");
        var app = Path.Combine(prefix, "lib", "quorrin");

        // Neither the source files nor the umask grant other users anything now, so the open modes
        // expected below can come only from the script setting them itself.
        var install = ShUnderUmask("077", Path.Combine(release, "install.sh"), "--prefix", prefix);

        Assert.True(install.Code == 0, install.Output);
        // 755 for folders and for the game's executable, 644 for plain files.
        const UnixFileMode FOLDER = (UnixFileMode)0b111_101_101, FILE = (UnixFileMode)0b110_100_100;
        foreach (var folder in new[] { app, Path.Combine(app, "assets"), Path.Combine(prefix, "share", "applications"), Path.Combine(prefix, "bin") })
            Assert.True(Mode(folder) == FOLDER, $"{folder}: {Mode(folder)}");
        Assert.Equal(FOLDER, Mode(Path.Combine(app, "Quorrin")));
        foreach (var file in new[] { Path.Combine(app, "assets", "level.csv"), Path.Combine(prefix, "share", "applications", ID + ".desktop"),
                     Path.Combine(prefix, "share", "metainfo", ID + ".metainfo.xml"), Path.Combine(prefix, "share", "icons", "hicolor", "16x16", "apps", ID + ".png") })
            Assert.True(Mode(file) == FILE, $"{file}: {Mode(file)}");
    }

    /// <summary>
    /// The first value names the case in a failure message. The second describes what to create
    /// below the prefix: a trailing slash means a folder, an arrow means a link to the target after
    /// it, and anything else is a file.
    /// </summary>
    public static TheoryData<string, string> Clashes => new()
    {
        { "a command of another program", "bin/quorrin" },
        { "a link to another program", "bin/quorrin -> /usr/bin/true" },
        { "another menu entry under the game's id", "share/applications/" + ID + ".desktop" },
        { "a folder of someone else's where the game goes", "lib/quorrin/" },
    };

    [Theory]
    [MemberData(nameof(Clashes))]
    public void A_clash_is_explained_before_anything_is_copied(string what, string existing)
    {
        var release = Release();
        var prefix = Path.Combine(_root, "clash");
        // Reduces the description to a path: "bin/quorrin -> /usr/bin/true" gives bin/quorrin and
        // "lib/quorrin/" gives lib/quorrin. With the slash left on, GetDirectoryName would return
        // the folder itself instead of its parent.
        var path = Path.Combine(prefix, existing.Split(" -> ")[0].TrimEnd('/'));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (existing.Contains(" -> ", StringComparison.Ordinal))
            File.CreateSymbolicLink(path, existing.Split(" -> ")[1]);
        else if (existing.EndsWith('/'))
            Directory.CreateDirectory(path);
        else
            File.WriteAllText(path, "someone else's");

        var install = Sh(Path.Combine(release, "install.sh"), "--prefix", prefix);

        Assert.True(install.Code == 1, what + ": " + install.Output);
        // The message has to name the path in the way, so that the player knows what to move.
        Assert.Contains(path, install.Output);
        Assert.Contains("Nothing was installed", install.Output);
        // Leaves out what the test made itself: the clashing entry and the folders above it. For
        // bin/quorrin that is bin and bin/quorrin, so a lib or share folder would show that
        // copying had begun.
        var made = Directory.EnumerateFileSystemEntries(prefix, "*", SearchOption.AllDirectories).Select(p => Path.GetRelativePath(prefix, p))
            .Where(p => !Path.Combine(prefix, p).StartsWith(path, StringComparison.Ordinal) && !path.StartsWith(Path.Combine(prefix, p) + "/", StringComparison.Ordinal));
        Assert.Empty(made);
    }
}
