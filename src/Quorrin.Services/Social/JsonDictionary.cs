using System.Text.Json;

namespace Quorrin.Services.Social;

/// <summary>
/// Turns a JSON answer into the plain values the game reads: objects become dictionaries, arrays lists,
/// strings strings, numbers long (or double when not whole), true/false bool and null null.
/// </summary>
public static class JsonDictionary
{
    public static IReadOnlyDictionary<string, object?>? ParseObject(string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            return document.RootElement.ValueKind == JsonValueKind.Object ? (IReadOnlyDictionary<string, object?>)Convert(document.RootElement)! : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static object? Convert(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Object => ToMap(element),
        JsonValueKind.Array => element.EnumerateArray().Select(Convert).ToList(),
        JsonValueKind.String => element.GetString(),
        JsonValueKind.Number => element.TryGetInt64(out var whole) ? whole : element.GetDouble(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => null,
    };

    // A repeated key keeps its last value, as the usual JSON readers do, instead of failing the whole answer.
    private static Dictionary<string, object?> ToMap(JsonElement element)
    {
        var map = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var property in element.EnumerateObject())
            map[property.Name] = Convert(property.Value);
        return map;
    }
}
