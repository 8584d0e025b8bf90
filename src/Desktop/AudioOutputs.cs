using Engine;
using Engine.Audio;
using Engine.Raylib;

namespace Desktop;

/// <summary>Where the mixer's samples go: the sound device when there is one, and a WAV file when asked.</summary>
internal sealed class AudioOutputs : IDisposable
{
    private readonly RaylibAudioOutput? _device;
    private readonly WavRecorder? _recorder;

    private AudioOutputs(RaylibAudioOutput? device, WavRecorder? recorder)
    {
        _device = device;
        _recorder = recorder;
    }

    public static AudioOutputs Open(string? wavPath)
    {
        var mixer = AudioSystem.Mixer;
        var device = RaylibAudioOutput.Open(mixer);
        WavRecorder? recorder = null;
        if (wavPath != null)
        {
            try { recorder = new WavRecorder(wavPath, mixer.SampleRate); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Audio file could not be written: {Path.GetFullPath(wavPath)}: {e.Message}");
            }
        }
        var outputs = new AudioOutputs(device, recorder);
        mixer.Output = outputs.Write;
        return outputs;
    }

    private void Write(ReadOnlySpan<float> samples)
    {
        _device?.Write(samples);
        _recorder?.Write(samples);
    }

    public void Dispose()
    {
        AudioSystem.Mixer.Output = null;
        _recorder?.Dispose();
        _device?.Dispose();
        if (_recorder != null) Console.WriteLine($"Audio written: {Path.GetFullPath(_recorder.FilePath)}");
    }
}
