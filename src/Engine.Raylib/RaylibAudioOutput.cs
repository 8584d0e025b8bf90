using Engine.Audio;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Feeds the mixer's samples to one audio stream. The mixer renders on the main thread each frame; the samples wait
/// in a short queue until the device has taken a buffer. With no audio device the game runs silent.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IDisposable
{
    private const int BufferFrames = 2048;
    // About a quarter of a second: more than that is stale after a stall and is dropped.
    private const int QueueFrames = AudioMixer.DefaultSampleRate / 4;

    private readonly Raylib_cs.AudioStream _stream;
    private readonly float[] _queue = new float[QueueFrames * AudioMixer.Channels];
    private readonly float[] _buffer = new float[BufferFrames * AudioMixer.Channels];
    private int _queued;
    private bool _disposed;

    private RaylibAudioOutput(Raylib_cs.AudioStream stream) => _stream = stream;

    /// <summary>Opens the device and a stream at the mixer's rate; null (said once in the log) when there is no device.</summary>
    public static RaylibAudioOutput? Open(AudioMixer mixer)
    {
        try
        {
            RL.InitAudioDevice();
            if (!RL.IsAudioDeviceReady())
            {
                Log.Warning("No audio device: the game runs silent");
                return null;
            }
            RL.SetAudioStreamBufferSizeDefault(BufferFrames);
            var stream = RL.LoadAudioStream((uint)mixer.SampleRate, 32, AudioMixer.Channels);
            RL.PlayAudioStream(stream);
            return new RaylibAudioOutput(stream);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning("No audio device: the game runs silent");
            return null;
        }
    }

    /// <summary>Takes a frame's samples from the mixer and hands the device every buffer it has finished.</summary>
    public void Write(ReadOnlySpan<float> samples)
    {
        if (_disposed) return;
        if (samples.Length > _queue.Length) samples = samples[^_queue.Length..];
        var overflow = _queued + samples.Length - _queue.Length;
        if (overflow > 0)
        {
            Array.Copy(_queue, overflow, _queue, 0, _queued - overflow);
            _queued -= overflow;
        }
        samples.CopyTo(_queue.AsSpan(_queued));
        _queued += samples.Length;
        Pump();
    }

    private void Pump()
    {
        while (_queued >= _buffer.Length && RL.IsAudioStreamProcessed(_stream))
        {
            Array.Copy(_queue, 0, _buffer, 0, _buffer.Length);
            _queued -= _buffer.Length;
            Array.Copy(_queue, _buffer.Length, _queue, 0, _queued);
            fixed (float* p = _buffer) RL.UpdateAudioStream(_stream, p, BufferFrames);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        RL.StopAudioStream(_stream);
        RL.UnloadAudioStream(_stream);
        RL.CloseAudioDevice();
    }
}
