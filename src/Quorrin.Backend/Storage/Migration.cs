namespace Quorrin.Backend.Storage;

/// <summary>One step of a provider's schema. Steps run in version order, each once, and are never edited after they ship:
/// a change of the schema is a new step.</summary>
internal sealed record Migration(int Version, string Name, string Sql);
