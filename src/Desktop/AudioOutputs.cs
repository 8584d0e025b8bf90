/*
 * Connects the mixer to its destinations for the length of a run. Open hooks Write onto the mixer,
 * which passes each block of samples to whichever of the device and recorder exist. While
 * recording, started sounds are gathered too, and Dispose unhooks everything before writing them
 * out as a cue list.
 */
using System.Globalization;
using Engine;
using Engine.Audio;
using Engine.Raylib;

namespace Desktop;

/// <summary>Where the mixer's samples go: the sound device when there is one, and a WAV file when asked.</summary>
internal sealed class AudioOutputs : IDisposable
{
    private readonly RaylibAudioOutput? _device;
    private readonly WavRecorder? _recorder;
    private readonly List<PlayedSound> _cues = new();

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
                // The recorder stays null here, so the run goes on without a recording or cues.
                Log.Error($"Audio file could not be written: {Path.GetFullPath(wavPath)}: {e.Message}");
            }
        }
        var outputs = new AudioOutputs(device, recorder);
        mixer.Output = outputs.Write;
        if (recorder != null) mixer.SoundStarted += outputs._cues.Add;
        return outputs;
    }

    private void Write(ReadOnlySpan<float> samples)
    {
        _device?.Write(samples);
        _recorder?.Write(samples);
    }

    public void Dispose()
    {
        var mixer = AudioSystem.Mixer;
        // Unhooked before the outputs are disposed, so the mixer is not left holding a way to
        // write to closed ones.
        mixer.Output = null;
        // Does nothing when no recorder was opened, as the handler was then never added.
        mixer.SoundStarted -= _cues.Add;
        _recorder?.Dispose();
        _device?.Dispose();
        if (_recorder == null) return;
        Console.WriteLine($"Audio written: {Path.GetFullPath(_recorder.FilePath)}");
        WriteCues(_recorder.FilePath + ".cues.txt", mixer.SampleRate);
    }

    /// <summary>Beside the recording: the second each clip started at, its clip and its group, one a line.</summary>
    private void WriteCues(string path, int sampleRate)
    {
        try
        {
            // Start frame over sample rate gives seconds: frame 66,150 at 44,100 Hz is written as
            // 1.500.
            File.WriteAllLines(path, _cues.Select(c => string.Create(CultureInfo.InvariantCulture,
                $"{(double)c.Frame / sampleRate:F3}\t{c.Clip}\t{c.Group}{(c.Loop ? "\tloop" : "")}")));
            Console.WriteLine($"Audio cues written: {Path.GetFullPath(path)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Audio cues could not be written: {Path.GetFullPath(path)}: {e.Message}");
        }
    }
}
