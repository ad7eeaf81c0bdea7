namespace Quorrin.Backend;

/// <summary>Marks a setting whose value must never reach the log (passwords, connection strings).</summary>
[AttributeUsage(AttributeTargets.Property)]
internal sealed class SecretAttribute : Attribute;
