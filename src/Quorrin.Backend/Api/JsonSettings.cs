using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quorrin.Backend.Api;

internal static class JsonSettings
{
    /// <summary>Requests: PascalCase names matched without regard to case, unknown fields ignored,
    /// no repeated fields, no numbers in strings, enums only by name.</summary>
    public static readonly JsonSerializerOptions Read = new()
    {
        PropertyNameCaseInsensitive = true,
        AllowDuplicateProperties = false,
        MaxDepth = 16,
        NumberHandling = JsonNumberHandling.Strict,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
    };

    /// <summary>Results: the wire's PascalCase names, absent values left out.</summary>
    public static readonly JsonSerializerOptions Write = new()
    {
        PropertyNamingPolicy = null,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        Converters = { new JsonStringEnumConverter() },
    };
}
