namespace Quorrin.Backend.Operator;

/// <summary>The operator console's settings (Backend:Console). Without a key or a key hash the console is off.</summary>
public sealed class OperatorOptions
{
    /// <summary>The key an operator signs in with. Prefer <see cref="OperatorKeyHash"/> in files others may read.</summary>
    [Secret]
    public string OperatorKey { get; set; } = "";

    /// <summary>The key's hash, as the server's --hash-operator-key prints it (pbkdf2-sha256$rounds$salt$hash).</summary>
    [Secret]
    public string OperatorKeyHash { get; set; } = "";

    public TimeSpan SessionLifetime { get; set; } = TimeSpan.FromHours(8);

    /// <summary>Wrong keys from one address within <see cref="SignInWindow"/> after which its sign-ins wait.</summary>
    public int MaxFailedSignIns { get; set; } = 5;

    public TimeSpan SignInWindow { get; set; } = TimeSpan.FromMinutes(5);

    public bool IsOn => OperatorKey.Length > 0 || OperatorKeyHash.Length > 0;
}
