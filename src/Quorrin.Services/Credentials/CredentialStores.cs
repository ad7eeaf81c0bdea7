using Quorrin.Engine;
using Quorrin.Game.Platform;

namespace Quorrin.Services.Credentials;

/// <summary>Chooses where account passwords are kept on this machine.</summary>
public static class CredentialStores
{
    /// <summary>The system keyring when it works, otherwise a user-only file in the data folder.</summary>
    public static ICredentialStore Open(string dataDir, ILog log) =>
        Open(dataDir, log, () => KeyringCredentialStore.Open(dataDir, log));

    internal static ICredentialStore Open(string dataDir, ILog log, Func<ICredentialStore> openKeyring)
    {
        try
        {
            return openKeyring();
        }
        catch (Exception e)
        {
            var fallback = new FileCredentialStore(Path.Combine(dataDir, FileCredentialStore.FILE_NAME), log);
            var cause = e.GetBaseException();
            // A missing native library lists every folder it searched on further lines; the first one says what failed.
            var why = cause.Message.Split('\n', 2)[0].TrimEnd(' ', ':', '\r');
            log.Warning($"Credentials: the system keyring is not usable ({cause.GetType().Name}: {why}); " +
                        $"account passwords are kept in {fallback.FilePath}, readable by this user only.");
            return fallback;
        }
    }
}
