namespace Quorrin.Backend.Operator;

/// <summary>The operator console's settings (Backend:Console). Without a key or a key hash the console is off.</summary>
public sealed class OperatorOptions
{
    /// <summary>Shorter keys are refused at start: a key is all that stands between the web and the board.</summary>
    public const int MIN_KEY_LENGTH = 32;

    /// <summary>The name <see cref="OperatorKey"/> and <see cref="OperatorKeyHash"/> sign in as.</summary>
    public const string DEFAULT_NAME = "operator";

    /// <summary>A key an operator signs in with, named "operator". Prefer <see cref="Operators"/> with hashes in files others may read.</summary>
    [Secret]
    public string OperatorKey { get; set; } = "";

    /// <summary>The key's hash, as the server's --hash-operator-key prints it (pbkdf2-sha256$rounds$salt$hash).</summary>
    [Secret]
    public string OperatorKeyHash { get; set; } = "";

    /// <summary>Each operator's own key, by the name the audit log gives them (Backend:Console:Operators:ada:KeyHash).</summary>
    public Dictionary<string, NamedOperatorKey> Operators { get; set; } = new(StringComparer.Ordinal);

    /// <summary>The longest a session lasts, busy or not.</summary>
    public TimeSpan SessionLifetime { get; set; } = TimeSpan.FromHours(8);

    /// <summary>A session nobody used for this long is over.</summary>
    public TimeSpan IdleTimeout { get; set; } = TimeSpan.FromMinutes(30);

    /// <summary>Wrong keys from one address within <see cref="SignInWindow"/> after which its sign-ins wait.</summary>
    public int MaxFailedSignIns { get; set; } = 5;

    public TimeSpan SignInWindow { get; set; } = TimeSpan.FromMinutes(5);

    public bool IsOn => Keys().Any();

    /// <summary>Every configured key with its operator's name: the named ones, and the single key as "operator".</summary>
    public IEnumerable<(string Name, NamedOperatorKey Key)> Keys()
    {
        if (OperatorKey.Length > 0 || OperatorKeyHash.Length > 0)
            yield return (DEFAULT_NAME, new NamedOperatorKey { Key = OperatorKey, KeyHash = OperatorKeyHash });
        foreach (var (name, key) in Operators.OrderBy(o => o.Key, StringComparer.Ordinal))
            if (key.Key.Length > 0 || key.KeyHash.Length > 0)
                yield return (name, key);
    }

    /// <summary>Why these settings may not serve, or null: a plain key shorter than <see cref="MIN_KEY_LENGTH"/>.</summary>
    public string? Problem() => Keys().Where(k => k.Key.Key.Length is > 0 and < MIN_KEY_LENGTH).Select(k =>
        $"The operator key of {k.Name} has {k.Key.Key.Length} characters; a key needs at least {MIN_KEY_LENGTH}. " +
        $"--new-operator-key prints a fresh one and its hash.").FirstOrDefault();
}

public sealed class NamedOperatorKey
{
    [Secret]
    public string Key { get; set; } = "";

    [Secret]
    public string KeyHash { get; set; } = "";
}
