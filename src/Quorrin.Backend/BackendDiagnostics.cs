namespace Quorrin.Backend;

/// <summary>Counters an operator or a stress run reads to see faults that the answers hide.</summary>
public sealed class BackendDiagnostics
{
    private long _unhandledExceptions;

    public long UnhandledExceptions => Interlocked.Read(ref _unhandledExceptions);

    public void CountUnhandledException() => Interlocked.Increment(ref _unhandledExceptions);
}
