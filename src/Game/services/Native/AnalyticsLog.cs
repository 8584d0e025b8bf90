using System.Text;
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
            var line = Format(call);
            using var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
            stream.Write(line);
            stream.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // One report is enough; a full disk would otherwise flood the log.
            if (_failureReported) return;
            _failureReported = true;
            OrvaneDebug.LogError($"[LocalNative] analytics file {Path} cannot be written: {e.Message}");
        }
    }

    private static byte[] Format(NativeCall call)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("time", Clock.UnixSeconds);
            w.WriteString("method", call.Method);
            foreach (var (name, value) in call.Arguments)
            {
                w.WritePropertyName(name);
                JsonSerializer.Serialize(w, value, value?.GetType() ?? typeof(object));
            }
            w.WriteEndObject();
        }
        buffer.Write("\n"u8);
        return buffer.ToArray();
    }
}
