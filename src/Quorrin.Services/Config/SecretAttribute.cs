namespace Quorrin.Services.Config;

/// <summary>Marks a setting whose value must never reach the log (passwords, keys, tokens).</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class SecretAttribute : Attribute;
