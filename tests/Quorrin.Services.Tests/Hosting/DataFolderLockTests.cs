using Quorrin.Services.Hosting;
using Quorrin.Services.Logging;

namespace Quorrin.Services.Tests.Hosting;

/// <summary>One copy of the game per data folder: a second start touches nothing there.</summary>
public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string[] Args() => ["--data-dir", _folder.File("data"), "--state-dir", _folder.File("state"), "--config-dir", _folder.File("config")];

    private static string? NoEnvironment(string name) => null;

    [Fact]
    public void A_second_start_on_the_same_data_folder_is_refused_and_loses_none_of_the_first_copys_progress()
    {
        using (var first = LocalServices.Start(Args(), NoEnvironment))
        {
            first.Prefs.SetInt("SavedSpacemans", 100);
            first.Prefs.SetInt("Level", 7);
            var log = _folder.File("state/" + DeveloperLog.FILE_NAME);
            var logBefore = File.ReadAllText(log);

            var error = Assert.Throws<DataFolderInUseException>(() => LocalServices.Start(Args(), NoEnvironment));

            Assert.Equal(Path.GetFullPath(_folder.File("data")), Path.GetFullPath(error.DataDir));
            Assert.False(File.Exists(_folder.File("state/" + DeveloperLog.PREVIOUS_FILE_NAME)));
            Assert.Equal(logBefore, File.ReadAllText(log));
            Assert.Equal(100, first.Prefs.GetInt("SavedSpacemans"));
        }

        using var again = LocalServices.Start(Args(), NoEnvironment);
        Assert.Equal(100, again.Prefs.GetInt("SavedSpacemans"));
        Assert.Equal(7, again.Prefs.GetInt("Level"));
    }
}
