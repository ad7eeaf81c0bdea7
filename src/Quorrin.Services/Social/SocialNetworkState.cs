using System.Security.Cryptography;
using System.Text;
using Quorrin.Engine;
using Quorrin.Services.Storage;

namespace Quorrin.Services.Social;

/// <summary>
/// The network's own records, in one JSON file of the data folder: the profiles and the access tokens it
/// has issued. A token is kept only as its SHA-256 hash with its owner and expiry, so the file never holds
/// a usable token. The game's main thread writes; the network's HTTP service reads from its own threads.
/// </summary>
internal sealed class SocialNetworkState
{
    public const string FILE_NAME = "social-network.json";

    private readonly string _path;
    private readonly TimeProvider _time;
    private readonly ILog _log;
    private readonly object _gate = new();
    private readonly List<SocialProfile> _profiles = new();
    private readonly Dictionary<string, TokenRecord> _tokens = new(StringComparer.Ordinal);

    // A damaged file that could not be moved aside yet: never overwritten, moved before the next write.
    private string? _damageInPlace;

    public SocialNetworkState(string dataDir, TimeProvider time, ILog log)
    {
        _path = Path.Combine(dataDir, FILE_NAME);
        _time = time;
        _log = log;
        Load();
    }

    public string FilePath => _path;

    /// <summary>Every profile, oldest first.</summary>
    public IReadOnlyList<SocialProfile> Profiles()
    {
        lock (_gate) return _profiles.ToArray();
    }

    public SocialProfile? Find(string id)
    {
        lock (_gate) return _profiles.Find(p => p.Id == id);
    }

    public SocialProfile Create(string name, int look)
    {
        lock (_gate)
        {
            var profile = new SocialProfile(NewUserId(), name, look, _time.GetUtcNow());
            _profiles.Add(profile);
            Save();
            return profile;
        }
    }

    /// <summary>A new random token of 256 bits for the profile; only its hash is kept.</summary>
    public (string Token, DateTimeOffset ExpiresAt) IssueToken(SocialProfile profile, TimeSpan lifetime)
    {
        var token = Base64Url(RandomNumberGenerator.GetBytes(32));
        var expiresAt = _time.GetUtcNow() + lifetime;
        lock (_gate)
        {
            _tokens[Hash(token)] = new TokenRecord(profile.Id, expiresAt);
            Save();
        }
        return (token, expiresAt);
    }

    public TokenCheck Check(string? token)
    {
        if (string.IsNullOrEmpty(token))
            return new TokenCheck(TokenStatus.Unknown, null);
        lock (_gate)
        {
            if (!_tokens.TryGetValue(Hash(token), out var record) || _profiles.Find(p => p.Id == record.ProfileId) is not { } owner)
                return new TokenCheck(TokenStatus.Unknown, null);
            return record.ExpiresAt <= _time.GetUtcNow() ? new TokenCheck(TokenStatus.Expired, owner) : new TokenCheck(TokenStatus.Valid, owner);
        }
    }

    public void Revoke(string token)
    {
        lock (_gate)
        {
            if (_tokens.Remove(Hash(token)))
                Save();
        }
    }

    private void Load()
    {
        if (!File.Exists(_path))
            return;
        try
        {
            if (new FileInfo(_path).Length > SocialNetworkDocument.MAX_BYTES)
                throw new FormatException($"is larger than {SocialNetworkDocument.MAX_BYTES} bytes");
            var (profiles, tokens) = SocialNetworkDocument.Parse(File.ReadAllBytes(_path), out var damage);
            _profiles.AddRange(profiles);
            foreach (var token in tokens)
                _tokens[token.Hash] = new TokenRecord(token.ProfileId, token.ExpiresAt);
            if (damage is null)
                return;
            // What could be read is kept, and written back under the file's own name once the damaged one is aside.
            _damageInPlace = damage;
            if (MoveDamagedFileAside($"the {profiles.Count} profiles that could be read are kept"))
                Save();
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            _damageInPlace = e is FormatException ? e.Message : $"could not be read ({e.GetType().Name}: {e.Message})";
            MoveDamagedFileAside("the network starts empty");
        }
    }

    /// <returns>Whether the damaged file is out of the way.</returns>
    private bool MoveDamagedFileAside(string outcome)
    {
        try
        {
            var aside = Quarantine.MoveAside(_path, _time.GetUtcNow().UtcDateTime);
            _log.Warning($"[local social] {_path} {_damageInPlace}; it was moved to {aside} and {outcome}");
            _damageInPlace = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"[local social] {_path} {_damageInPlace} and cannot be moved aside ({e.GetType().Name}: {e.Message}); it is left as it is and {outcome}");
            return false;
        }
    }

    // Called under the gate. Expired tokens are dropped here, so the file does not grow with every login.
    private void Save()
    {
        var now = _time.GetUtcNow();
        foreach (var expired in _tokens.Where(t => t.Value.ExpiresAt <= now).Select(t => t.Key).ToList())
            _tokens.Remove(expired);
        if (_damageInPlace is not null && !MoveDamagedFileAside("changes live until the game ends"))
            return;
        try
        {
            AtomicFile.Write(_path, SocialNetworkDocument.Serialize(_profiles, _tokens.Select(t => new SocialNetworkDocument.Token(t.Key, t.Value.ProfileId, t.Value.ExpiresAt))));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"[local social] {_path} could not be written ({e.GetType().Name}: {e.Message}); changes live until the game ends");
        }
    }

    private static string Hash(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>A 16-digit number like the app-scoped ids of the big networks.</summary>
    private string NewUserId()
    {
        string id;
        do id = "10" + RandomNumberGenerator.GetInt32(0, 100_000_000).ToString("D8") + RandomNumberGenerator.GetInt32(0, 1_000_000).ToString("D6");
        while (_profiles.Exists(p => p.Id == id));
        return id;
    }

    private sealed record TokenRecord(string ProfileId, DateTimeOffset ExpiresAt);
}
