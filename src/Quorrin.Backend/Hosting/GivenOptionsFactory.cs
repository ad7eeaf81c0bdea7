using Microsoft.Extensions.Options;

namespace Quorrin.Backend.Hosting;

/// <summary>The server's settings as the options of its services: the instance its host was given (bound from the
/// configuration by the standalone program, made in code by the embedding game), checked by every
/// <see cref="IValidateOptions{TOptions}"/> like any bound options.</summary>
internal sealed class GivenOptionsFactory(
    BackendOptions given,
    IEnumerable<IConfigureOptions<BackendOptions>> setups,
    IEnumerable<IPostConfigureOptions<BackendOptions>> postConfigures,
    IEnumerable<IValidateOptions<BackendOptions>> validations)
    : OptionsFactory<BackendOptions>(setups, postConfigures, validations)
{
    protected override BackendOptions CreateInstance(string name) => given;
}
