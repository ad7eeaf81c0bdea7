using Quorrin.Game.Platform;

namespace Quorrin.Services.Social;

public sealed record LocalSocialOptions
{
    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>How long an access token is good for after the login that issued it.</summary>
    public TimeSpan TokenLifetime { get; init; } = TimeSpan.FromHours(12);

    /// <summary>Protected storage that keeps the player's login between runs; without it the login lasts one run.</summary>
    public ICredentialStore? Sessions { get; init; }

    /// <summary>The name the dialogs give the app that asks.</summary>
    public string AppName { get; init; } = "Quorrin";

    /// <summary>Longest wait for an answer of the network's web service.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(5);
}
