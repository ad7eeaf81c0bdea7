namespace Quorrin.Backend.Storage;

/// <summary>A conditional write found that another node changed what it was based on; the write's transaction runs again.</summary>
internal sealed class LostRaceException() : Exception("Another writer changed the rows this write was based on.");
