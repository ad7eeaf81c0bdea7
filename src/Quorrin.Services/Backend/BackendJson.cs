using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quorrin.Services.Backend;

internal static class BackendJson
{
    /// <summary>Requests go out with the wire's PascalCase names; unset fields are left out.</summary>
    public static readonly JsonSerializerOptions Write = new()
    {
        PropertyNamingPolicy = null,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>Answers are read leniently about case and unknown fields, strictly about nulls where a value must be.</summary>
    public static readonly JsonSerializerOptions Read = new()
    {
        PropertyNameCaseInsensitive = true,
        RespectNullableAnnotations = true,
        Converters = { new JsonStringEnumConverter() },
    };
}
