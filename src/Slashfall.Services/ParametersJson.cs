/*
 * Builds one flat JSON object in memory: the constructor opens it, chained calls append members,
 * and Finish closes it and returns the text. An instance serves one object, so Finish comes once,
 * after the last member and before Dispose. A name written twice is not caught and appears twice.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Slashfall.Services;

/// <summary>Builds the compact JSON object of a record's parameters, members in the order written.</summary>
internal sealed class ParametersJson : IDisposable
{
    private static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly MemoryStream _buffer = new();
    private readonly Utf8JsonWriter _json;

    public ParametersJson()
    {
        _json = new Utf8JsonWriter(_buffer, Options);
        _json.WriteStartObject();
    }

    public ParametersJson Text(string name, string? value)
    {
        _json.WriteString(name, value ?? string.Empty);
        return this;
    }

    public ParametersJson Integer(string name, long value)
    {
        _json.WriteNumber(name, value);
        return this;
    }

    public ParametersJson Number(string name, double value)
    {
        if (double.IsFinite(value))
        {
            _json.WriteNumber(name, value);
        }
        else
        {
            // JSON has no NaN or infinity; keep the value readable rather than drop it.
            _json.WriteString(name, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        return this;
    }

    public string Finish()
    {
        _json.WriteEndObject();
        // The writer holds bytes back until it is flushed. GetBuffer then gives the whole backing
        // array, which can be longer than the text, so the length bounds the decoding.
        _json.Flush();
        return Encoding.UTF8.GetString(_buffer.GetBuffer(), 0, (int)_buffer.Length);
    }

    public void Dispose()
    {
        _json.Dispose();
        _buffer.Dispose();
    }
}
