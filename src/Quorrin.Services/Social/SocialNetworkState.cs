using System.Security.Cryptography;
using System.Text;
using Quorrin.Engine;
using Quorrin.Services.Storage;

namespace Quorrin.Services.Social;

/// <summary>
/// The network's own records, in one JSON file of the data folder: the profiles and the access tokens it
/// has issued. A token is kept only as its SHA-256 hash with its owner and expiry, so the file never holds
/// a usable token, and its previous generation beside it. The game's main thread writes; the network's HTTP
/// service reads from its own threads.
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
    private readonly Generations _generations;

    // A damaged file that could not be moved aside yet: never overwritten, moved before the next write.
    private string? _damageInPlace;

    public SocialNetworkState(string dataDir, TimeProvider time, ILog log)
    {
        _path = Path.Combine(dataDir, FILE_NAME);
        _time = time;
        _log = log;
        _generations = new Generations(_path);
        Load();
    }

    public string FilePath => _path;

    /// <summary>Every profile, oldest first.</summary>
    public IReadOnlyList<SocialProfile> Profiles()
    {
        // A copy, so a caller can enumerate it while another thread adds a profile.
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
        // 32 bytes give 44 Base64 characters, 43 once the padding is cut. The caller gets the only
        // readable copy.
        var token = Base64Url(RandomNumberGenerator.GetBytes(32));
        var expiresAt = _time.GetUtcNow() + lifetime;
        lock (_gate)
        {
            // The lifetime must be positive: with zero or less, the save below drops the record at
            // once.
            _tokens[Hash(token)] = new TokenRecord(profile.Id, expiresAt);
            Save();
        }
        return (token, expiresAt);
    }

    /// <summary>
    /// Expired is reported only while the record is still held; after the next save the same token
    /// is Unknown. A token whose owner is not among the profiles is Unknown too.
    /// </summary>
    public TokenCheck Check(string? token)
    {
        if (string.IsNullOrEmpty(token))
            return new TokenCheck(TokenStatus.Unknown, null);
        lock (_gate)
        {
            if (!_tokens.TryGetValue(Hash(token), out var record) || _profiles.Find(p => p.Id == record.ProfileId) is not { } owner)
                return new TokenCheck(TokenStatus.Unknown, null);
            // The expiry instant itself counts as expired, the same boundary that Save uses.
            return record.ExpiresAt <= _time.GetUtcNow() ? new TokenCheck(TokenStatus.Expired, owner) : new TokenCheck(TokenStatus.Valid, owner);
        }
    }

    public void Revoke(string token)
    {
        lock (_gate)
        {
            // An unknown token changes nothing, so the disk write is skipped.
            if (_tokens.Remove(Hash(token)))
                Save();
        }
    }

    private void Load()
    {
        var current = ReadGeneration(_path, out var currentBytes);
        if (current is null)
            return;
        Reading<object>? previous = null;
        IReadOnlyCollection<object> records = current.Entries.Values;
        if (current.IsWhole)
            _generations.Known(currentBytes);
        else
        {
            previous = ReadGeneration(_generations.PreviousPath, out var previousBytes);
            if (previous is { IsWhole: true })
                _generations.Known(previousBytes);
            records = Restored<object>.From(current, previous).Values.Values;
        }
        foreach (var record in records)
        {
            if (record is SocialProfile profile)
                _profiles.Add(profile);
            else if (record is SocialNetworkDocument.Token token)
                _tokens[token.Hash] = new TokenRecord(token.ProfileId, token.ExpiresAt);
        }
        if (current.IsWhole)
            return;
        _profiles.Sort((a, b) => a.CreatedAt.CompareTo(b.CreatedAt));
        // What could be read is kept, and written back under the file's own name once the damaged one is aside.
        _damageInPlace = current.DamageText;
        var fromBackup = previous is { IsWhole: true } ? " (with the backup copy's)" : "";
        if (MoveDamagedFileAside($"the {_profiles.Count} profiles that could be read{fromBackup} are kept"))
            Save();
    }

    /// <returns>What the file holds, or null when there is none.</returns>
    private static Reading<object>? ReadGeneration(string path, out byte[]? bytes)
    {
        bytes = null;
        try
        {
            if (!File.Exists(path))
                return null;
            if (new FileInfo(path).Length > SocialNetworkDocument.MAX_BYTES)
                return Reading<object>.Unreadable($"is larger than {SocialNetworkDocument.MAX_BYTES} bytes");
            bytes = File.ReadAllBytes(path);
            return SocialNetworkDocument.Read(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Reading<object>.Unreadable($"could not be read ({e.GetType().Name}: {e.Message})");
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
            _generations.Write(SocialNetworkDocument.Serialize(_profiles, _tokens.Select(t => new SocialNetworkDocument.Token(t.Key, t.Value.ProfileId, t.Value.ExpiresAt))));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"[local social] {_path} could not be written ({e.GetType().Name}: {e.Message}); changes live until the game ends");
        }
    }

    private static string Hash(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    /// <summary>
    /// Swaps the two characters that have a special meaning in URLs.
    /// </summary>
    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>A 16-digit number like the app-scoped ids of the big networks.</summary>
    private string NewUserId()
    {
        string id;
        // The parts have 2, 8 and 6 digits: draws of 42 and 7 give 1000000042000007. The caller
        // holds the gate, so the uniqueness test stays true until the profile is added.
        do id = "10" + RandomNumberGenerator.GetInt32(0, 100_000_000).ToString("D8") + RandomNumberGenerator.GetInt32(0, 1_000_000).ToString("D6");
        while (_profiles.Exists(p => p.Id == id));
        return id;
    }

    private sealed record TokenRecord(string ProfileId, DateTimeOffset ExpiresAt);
}
