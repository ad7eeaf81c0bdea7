namespace Quorrin.Services.Config;

/// <summary>The settings cannot be used as they stand; the message names the file or setting at fault.</summary>
public sealed class SettingsException(string message, Exception? inner = null) : Exception(message, inner);
