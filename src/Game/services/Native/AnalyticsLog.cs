using System.Buffers;
using System.Text.Json;
using Engine.Persistence;
using Engine.Timing;

namespace OrvaneKit.Native;

/// <summary>
/// The analytics transport: each tracked call becomes one JSON line, appended and flushed at once,
/// so a crash loses at most the line being written.
/// </summary>
internal sealed class AnalyticsLog
{
    private readonly string _fileName;
    private bool _failureReported;

    public AnalyticsLog(string fileName) => _fileName = fileName;

    public string Path => DataFolder.Combine(_fileName);

    public void Append(NativeCall call)
    {
        try
        {
            // The line buffer is shared; the kit may start on a worker while the window opens.
            lock (_buffer)
            {
                var line = Format(call);
                // No buffer of its own: the line goes out in one write, and the handle closes at once.
                using var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);
                stream.Write(line);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // One report is enough; a full disk would otherwise flood the log.
            if (_failureReported) return;
            _failureReported = true;
            OrvaneDebug.LogError($"[LocalNative] analytics file {Path} cannot be written: {e.Message}");
        }
    }

    // One writer and buffer for every line.
    private readonly ArrayBufferWriter<byte> _buffer = new(256);
    private Utf8JsonWriter? _writer;

    private ReadOnlySpan<byte> Format(NativeCall call)
    {
        _buffer.ResetWrittenCount();
        var w = _writer ??= new Utf8JsonWriter(_buffer);
        w.Reset(_buffer);
        w.WriteStartObject();
        w.WriteNumber("time", Clock.UnixSeconds);
        w.WriteString("method", call.Method);
        foreach (var (name, value) in call.Arguments)
        {
            w.WritePropertyName(name);
            WriteValue(w, value);
        }
        w.WriteEndObject();
        w.Flush();
        "\n"u8.CopyTo(_buffer.GetSpan(1));
        _buffer.Advance(1);
        return _buffer.WrittenSpan;
    }

    // The kit's arguments are plain values and the chunk figures' string-keyed tables of them: written as
    // the serializer would write them, without its per-type lookups; anything else goes to the serializer.
    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string text: w.WriteStringValue(text); break;
            case int number: w.WriteNumberValue(number); break;
            case long number: w.WriteNumberValue(number); break;
            case float number: w.WriteNumberValue(number); break;
            case double number: w.WriteNumberValue(number); break;
            case bool flag: w.WriteBooleanValue(flag); break;
            case Dictionary<string, object> table when table.GetType() == typeof(Dictionary<string, object>):
                w.WriteStartObject();
                foreach (var (key, item) in table)
                {
                    w.WritePropertyName(key);
                    WriteValue(w, item);
                }
                w.WriteEndObject();
                break;
            default: JsonSerializer.Serialize(w, value, value.GetType()); break;
        }
    }
}
