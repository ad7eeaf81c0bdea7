using Microsoft.Extensions.Options;
using Quorrin.Backend.Storage;

namespace Quorrin.Backend.Hosting;

/// <summary>The checks of the server's settings, run as it starts: a value it cannot serve with stops the start with
/// a message naming the setting's key.</summary>
public sealed class BackendOptionsValidator : IValidateOptions<BackendOptions>
{
    public ValidateOptionsResult Validate(string? name, BackendOptions options)
    {
        var failures = new List<string>();
        if (string.IsNullOrWhiteSpace(options.TitleId))
            failures.Add("The backend needs a title id (setting Backend:TitleId).");
        if (options.Storage == StorageKind.Sqlite && string.IsNullOrWhiteSpace(options.DatabasePath))
            failures.Add("The backend needs a database path (setting Backend:DatabasePath).");
        return failures.Count == 0 ? ValidateOptionsResult.Success : ValidateOptionsResult.Fail(failures);
    }
}
