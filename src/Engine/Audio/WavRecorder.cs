/*
 * Turns float samples into 16-bit PCM on disk. The constructor writes a header with a data size of
 * zero, Write appends samples and counts their bytes, and Dispose rewrites the header with the
 * final count. Until Dispose runs, the header therefore declares no data.
 */
namespace Engine.Audio;

/// <summary>Writes the mixer's output as a 16-bit stereo WAV file, the samples a device would have got.</summary>
public sealed class WavRecorder : IDisposable
{
    private readonly FileStream _file;
    private readonly int _sampleRate;
    private byte[] _scratch = new byte[8192];
    private long _dataBytes;

    public WavRecorder(string path, int sampleRate = AudioMixer.DefaultSampleRate)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        FilePath = path;
        _sampleRate = sampleRate;
        WriteHeader();
    }

    public string FilePath { get; }

    /// <summary>Appends interleaved stereo samples in [-1, 1].</summary>
    public void Write(ReadOnlySpan<float> samples)
    {
        var bytes = samples.Length * 2;
        if (_scratch.Length < bytes) _scratch = new byte[bytes];
        for (var i = 0; i < samples.Length; i++)
        {
            // Full scale 1.0 becomes 32767 and -1.0 becomes -32767; louder input such as 1.5 is
            // clamped, since the cast to short would wrap it.
            var v = (short)Math.Clamp((int)MathF.Round(samples[i] * 32767f), -32768, 32767);
            _scratch[2 * i] = (byte)v;
            _scratch[2 * i + 1] = (byte)(v >> 8);
        }
        _file.Write(_scratch, 0, bytes);
        _dataBytes += bytes;
    }

    public void Dispose()
    {
        WriteHeader();
        _file.Dispose();
    }

    private void WriteHeader()
    {
        var pos = _file.Position;
        _file.Position = 0;
        using (var w = new BinaryWriter(_file, System.Text.Encoding.ASCII, leaveOpen: true))
        {
            // The RIFF size counts 36 header bytes besides the data, so this cap keeps their sum
            // within 32 bits.
            var data = (uint)Math.Min(_dataBytes, uint.MaxValue - 36);
            w.Write("RIFF"u8);
            w.Write(36 + data);
            w.Write("WAVE"u8);
            w.Write("fmt "u8);
            w.Write(16);
            w.Write((short)1);
            w.Write((short)AudioMixer.Channels);
            w.Write(_sampleRate);
            w.Write(_sampleRate * AudioMixer.Channels * 2);
            w.Write((short)(AudioMixer.Channels * 2));
            w.Write((short)16);
            w.Write("data"u8);
            w.Write(data);
        }
        // Position 0 means the constructor's call, so samples start after the 44-byte header;
        // later calls return to where writing stood.
        _file.Position = pos == 0 ? 44 : pos;
    }
}
