namespace Quorrin.Services.Config;

/// <summary>The settings cannot be used as they stand; the message names the file or setting at fault.</summary>
/// <param name="isUsageError">The fault is in a setting given on the command line: the message is one line for the person who typed it.</param>
public sealed class SettingsException(string message, Exception? inner = null, bool isUsageError = false) : Exception(message, inner)
{
    public SettingsException(string message, bool isUsageError) : this(message, null, isUsageError) { }

    public bool IsUsageError { get; } = isUsageError;
}
