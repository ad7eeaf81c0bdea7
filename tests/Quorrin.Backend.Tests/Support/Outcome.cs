using Quorrin.Game.Platform;

namespace Quorrin.Backend.Tests.Support;

/// <summary>What one client call ended with, and whether its callback ran on the main thread.</summary>
public sealed record Outcome<T>(T? Result, BackendError? Error, bool OnMainThread)
{
    public T Ok => Result ?? throw new Xunit.Sdk.XunitException($"Expected success, got {Error?.GenerateErrorReport()}");

    public BackendError Failed => Error ?? throw new Xunit.Sdk.XunitException($"Expected a failure, got {Result}");
}

public static class ClientCall
{
    /// <summary>Starts a call and waits (bounded) for its one callback.</summary>
    public static async Task<Outcome<T>> Run<T>(TestMainThread mainThread, Action<Action<T>, Action<BackendError>> start)
    {
        var done = new TaskCompletionSource<Outcome<T>>(TaskCreationOptions.RunContinuationsAsynchronously);
        start(result => done.TrySetResult(new Outcome<T>(result, null, mainThread.IsCurrent)),
              error => done.TrySetResult(new Outcome<T>(default, error, mainThread.IsCurrent)));
        return await done.Task.WaitAsync(TimeSpan.FromSeconds(30));
    }
}
