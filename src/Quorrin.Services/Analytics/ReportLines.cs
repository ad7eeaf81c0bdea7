using System.Buffers;
using System.Text;
using System.Text.Json;
using Quorrin.Engine;

namespace Quorrin.Services.Analytics;

/// <summary>
/// Formats reports as the analytics file's lines, one JSON object each, into buffers it keeps: once they
/// have grown to a batch's size, a hundred lines cost what one does. A report that cannot be written as
/// JSON is logged and left out.
/// </summary>
internal sealed class ReportLines : IDisposable
{
    private static readonly byte[] _newLine = Encoding.UTF8.GetBytes(Environment.NewLine);

    private readonly ArrayBufferWriter<byte> _line = new(256);
    private readonly ArrayBufferWriter<byte> _batch = new(4096);
    private readonly Utf8JsonWriter _json;
    private readonly ILog? _log;

    public ReportLines(ILog? log)
    {
        _log = log;
        _json = new Utf8JsonWriter(_line);
    }

    /// <summary>The lines added since the last <see cref="Clear"/>.</summary>
    public ReadOnlySpan<byte> Written => _batch.WrittenSpan;

    public void Clear() => _batch.ResetWrittenCount();

    public void Add(Report report)
    {
        _line.ResetWrittenCount();
        _json.Reset(_line);
        try
        {
            _json.WriteStartObject();
            _json.WriteString("time", report.Time);
            if (report.Kind == ReportKind.Counter)
            {
                _json.WriteString("profileCounter", report.Name);
                _json.WriteNumber("delta", report.Delta);
            }
            else
            {
                _json.WriteString("event", report.Name);
                if (report.HasParameters)
                {
                    _json.WritePropertyName("parameters");
                    report.WriteParameters(_json);
                }
            }
            _json.WriteEndObject();
            _json.Flush();
        }
        catch (Exception e) when (e is NotSupportedException or ArgumentException or InvalidOperationException or JsonException)
        {
            _log?.Warning($"Analytics: the event {report.Name} could not be written as JSON ({e.Message}); it is dropped.");
            return;
        }
        _batch.Write(_line.WrittenSpan);
        _batch.Write(_newLine);
    }

    public void Dispose() => _json.Dispose();
}
