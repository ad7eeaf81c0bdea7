using System.Text.Json;

namespace Quorrin.Services.Analytics;

internal enum ReportKind { Event, Counter }

/// <summary>
/// One report as a sink was given it, copied into a slot made once and filled again for each report, so
/// the frame that reports allocates nothing. The parameters' names and values are kept as given (the
/// values boxed by the game); a map larger than any before makes the slot's arrays grow, once.
/// </summary>
internal sealed class Report
{
    private string[] _keys = new string[4];
    private object?[] _values = new object?[4];

    public ReportKind Kind { get; private set; }
    public string Name { get; private set; } = "";
    public DateTimeOffset Time { get; private set; }

    /// <summary>What a counter report adds.</summary>
    public double Delta { get; private set; }

    /// <summary>False for an event reported without a map, which is not the same as an empty one.</summary>
    public bool HasParameters { get; private set; }
    public int ParameterCount { get; private set; }

    internal void Fill(ReportKind kind, string name, IReadOnlyDictionary<string, object>? parameters, double delta, DateTimeOffset time)
    {
        Kind = kind;
        Name = name;
        Delta = delta;
        Time = time;
        HasParameters = parameters is not null;
        ParameterCount = 0;
        if (parameters is null)
            return;
        if (_keys.Length < parameters.Count)
        {
            _keys = new string[parameters.Count];
            _values = new object?[parameters.Count];
        }
        // Walked as the map the game builds, whose enumerator is a struct: through the interface it would be boxed.
        if (parameters is Dictionary<string, object> map)
        {
            foreach (var (key, value) in map)
                Keep(key, value);
        }
        else
        {
            foreach (var (key, value) in parameters)
                Keep(key, value);
        }
    }

    /// <summary>The parameters as one JSON object, each value written as its own type would be.</summary>
    public void WriteParameters(Utf8JsonWriter json)
    {
        json.WriteStartObject();
        for (var i = 0; i < ParameterCount; i++)
        {
            json.WritePropertyName(_keys[i]);
            JsonSerializer.Serialize(json, _values[i]);
        }
        json.WriteEndObject();
    }

    private void Keep(string key, object? value)
    {
        _keys[ParameterCount] = key;
        _values[ParameterCount] = value;
        ParameterCount++;
    }
}
