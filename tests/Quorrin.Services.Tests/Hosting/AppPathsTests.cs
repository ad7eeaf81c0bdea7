/*
 * Checks how AppPaths.Resolve picks the data, state and config folders and the save file from the
 * command line, the environment and the platform defaults. The environment is passed in as a
 * lookup function, so the cases do not depend on the machine's own variables. The table covers the
 * order of precedence on Linux, and the two facts cover relative overrides and an environment
 * without any variables.
 */
using Quorrin.Services.Hosting;

namespace Quorrin.Services.Tests.Hosting;

public class AppPathsTests
{
    /// <summary>
    /// The pairs become a dictionary, so a name given twice throws. A name not listed reads as
    /// null, which is how an unset variable looks to Resolve.
    /// </summary>
    private static AppPaths Resolve(string[] args, params (string Name, string Value)[] env)
    {
        var vars = env.ToDictionary(e => e.Name, e => e.Value);
        return AppPaths.Resolve(args, name => vars.GetValueOrDefault(name));
    }

    /// <summary>
    /// Each row holds the arguments, the environment, and then the expected data, state and config
    /// folders and the save file. Each folder is settled on its own: in the row with --data-dir
    /// /cli, state and config have no override and keep their defaults under /home/ann.
    /// </summary>
    public static TheoryData<string[], (string, string)[], string, string, string, string> Cases => new()
    {
        // XDG folders set: the app's folder inside each.
        { [], [("HOME", "/home/ann"), ("XDG_DATA_HOME", "/x/data"), ("XDG_STATE_HOME", "/x/state"), ("XDG_CONFIG_HOME", "/x/config")],
          "/x/data/quorrin", "/x/state/quorrin", "/x/config/quorrin", "/x/data/quorrin/progress.json" },
        // Not set: the XDG defaults under HOME.
        { [], [("HOME", "/home/ann")],
          "/home/ann/.local/share/quorrin", "/home/ann/.local/state/quorrin", "/home/ann/.config/quorrin", "/home/ann/.local/share/quorrin/progress.json" },
        // Relative XDG values are ignored, as the XDG rules ask.
        { [], [("HOME", "/home/ann"), ("XDG_DATA_HOME", "rel/data"), ("XDG_STATE_HOME", "")],
          "/home/ann/.local/share/quorrin", "/home/ann/.local/state/quorrin", "/home/ann/.config/quorrin", "/home/ann/.local/share/quorrin/progress.json" },
        // Environment overrides; the save file follows the data folder.
        { [], [("HOME", "/home/ann"), ("QUORRIN_DATA_DIR", "/d"), ("QUORRIN_STATE_DIR", "/s"), ("QUORRIN_CONFIG_DIR", "/c")],
          "/d", "/s", "/c", "/d/progress.json" },
        // The command line wins over the environment, in both option forms.
        { ["--data-dir", "/cli", "--save-file=/elsewhere/p.json"], [("HOME", "/home/ann"), ("QUORRIN_DATA_DIR", "/env"), ("QUORRIN_SAVE_FILE", "/env/p.json")],
          "/cli", "/home/ann/.local/state/quorrin", "/home/ann/.config/quorrin", "/elsewhere/p.json" },
        // An option without its value is not an override.
        { ["--data-dir"], [("HOME", "/home/ann")],
          "/home/ann/.local/share/quorrin", "/home/ann/.local/state/quorrin", "/home/ann/.config/quorrin", "/home/ann/.local/share/quorrin/progress.json" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Resolves_platform_folders_and_overrides(string[] args, (string, string)[] env, string data, string state, string config, string save)
    {
        // On another system this fails with a clear message instead of a puzzling difference in
        // paths.
        Assert.True(OperatingSystem.IsLinux(), "these cases describe the Linux layout");
        var paths = Resolve(args, env);
        Assert.Equal((data, state, config, save), (paths.DataDir, paths.StateDir, paths.ConfigDir, paths.SaveFile));
    }

    [Fact]
    public void Relative_override_is_pinned_to_an_absolute_path()
    {
        var paths = Resolve(["--data-dir", "some/dir"], ("HOME", "/home/ann"));
        Assert.True(Path.IsPathRooted(paths.DataDir));
        // The path is fixed against the working directory at the time of the call, so a later
        // change of directory cannot move the data.
        Assert.Equal(Path.GetFullPath("some/dir"), paths.DataDir);
    }

    [Fact]
    public void Without_any_home_variable_the_folders_are_still_absolute_and_not_the_working_directory()
    {
        // Every lookup gives null, HOME included, so Resolve has to find a base folder without the
        // environment.
        var paths = AppPaths.Resolve([], _ => null);
        foreach (var folder in new[] { paths.DataDir, paths.StateDir, paths.ConfigDir })
        {
            // The folder is passed as the message, so a failure shows which path was not absolute.
            Assert.True(Path.IsPathRooted(folder), folder);
            Assert.NotEqual(Path.GetFullPath(Environment.CurrentDirectory), folder);
            Assert.EndsWith("quorrin", folder);
        }
    }
}
