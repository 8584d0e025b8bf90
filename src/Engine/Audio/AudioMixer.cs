using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Audio;

/// <summary>A named value the game can set on the mixer (a group's level in decibels, a pitch), kept in its range.</summary>
public sealed class MixerParameter
{
    internal MixerParameter(string name, float value, float min, float max)
    {
        Name = name;
        Min = min;
        Max = max;
        Value = value;
    }

    public string Name { get; }
    public float Min { get; }
    public float Max { get; }

    private float _value;

    public float Value
    {
        get => _value;
        set => _value = float.IsNaN(value) ? Min : Math.Clamp(value, Min, Max);
    }
}

/// <summary>A mixer group: its voices' gain follows a decibel parameter, times its parent's gain; an optional pitch parameter.</summary>
public sealed class MixerGroup
{
    internal MixerGroup(string name, MixerGroup? parent, MixerParameter? volume, MixerParameter? pitch)
    {
        Name = name;
        Parent = parent;
        Volume = volume;
        Pitch = pitch;
    }

    public string Name { get; }
    public MixerGroup? Parent { get; }
    public MixerParameter? Volume { get; }
    public MixerParameter? Pitch { get; }

    /// <summary>Linear gain: 10^(dB/20) for this group and each parent, multiplied; silence at the bottom of the range.</summary>
    public float Gain
    {
        get
        {
            var g = 1f;
            for (var x = this; x != null; x = x.Parent)
            {
                if (x.Volume == null) continue;
                if (x.Volume.Value <= x.Volume.Min) return 0f;
                g *= AudioMixer.DecibelsToGain(x.Volume.Value);
            }
            return g;
        }
    }

    public float PitchFactor
    {
        get
        {
            var p = 1f;
            for (var x = this; x != null; x = x.Parent) if (x.Pitch != null) p *= x.Pitch.Value;
            return p;
        }
    }
}

/// <summary>A record of one clip started on the mixer.</summary>
public readonly record struct PlayedSound(string Clip, string Group, long Frame, float Gain, float Pitch, bool Loop);

/// <summary>
/// The software mixer: voices play mono clips with a gain, a pitch and a loop flag through groups, and are summed into
/// interleaved stereo. The host renders the frame's real time each frame and hands the samples to the output (a device,
/// a file, or nothing), so what a device gets is what a batch run records. Mixing allocates nothing.
/// </summary>
public sealed class AudioMixer
{
    public const int DefaultSampleRate = 48000;
    public const int Channels = 2;
    public const float MinDecibels = -80f;
    public const float MaxDecibels = 20f;
    public const int MaxVoices = 64;
    private const int HistoryLimit = 4096;

    private readonly Voice[] _voices = new Voice[MaxVoices];
    private readonly Dictionary<string, MixerParameter> _parameters = new(StringComparer.Ordinal);
    private readonly Dictionary<string, MixerGroup> _groups = new(StringComparer.Ordinal);
    private readonly List<PlayedSound> _history = new();
    private float[] _frameBuffer = new float[4096];
    private double _owedFrames;
    private int _nextId = 1;

    public AudioMixer(int sampleRate = DefaultSampleRate)
    {
        SampleRate = sampleRate;
        Master = new MixerGroup("Master", null, null, null);
        _groups[Master.Name] = Master;
    }

    public int SampleRate { get; }

    public MixerGroup Master { get; }

    /// <summary>Paused, the mixer sends silence and its voices hold their places.</summary>
    public bool Paused { get; set; }

    /// <summary>Frames rendered since the start.</summary>
    public long FramesRendered { get; private set; }

    /// <summary>Where rendered samples go (interleaved stereo); none drops them.</summary>
    public Action<ReadOnlySpan<float>>? Output { get; set; }

    /// <summary>Raised as each clip starts, for a recording that lists where every clip was played.</summary>
    public event Action<PlayedSound>? SoundStarted;

    /// <summary>The clips started so far, oldest first (the latest few thousand).</summary>
    public IReadOnlyList<PlayedSound> History => _history;

    /// <summary>Voices playing now.</summary>
    public int ActiveVoices
    {
        get
        {
            var n = 0;
            foreach (ref readonly var v in _voices.AsSpan()) if (v.Clip != null) n++;
            return n;
        }
    }

    public static float DecibelsToGain(float db) => MathF.Pow(10f, db / 20f);

    /// <summary>Declares a parameter; an existing one keeps its value.</summary>
    public MixerParameter AddParameter(string name, float value, float min, float max)
    {
        if (_parameters.TryGetValue(name, out var p)) return p;
        p = new MixerParameter(name, value, min, max);
        _parameters[name] = p;
        return p;
    }

    /// <summary>Declares a group under a parent (the master when none) with a decibel parameter and an optional pitch parameter.</summary>
    public MixerGroup AddGroup(string name, string? parent = null, string? volumeParameter = null, string? pitchParameter = null)
    {
        if (_groups.TryGetValue(name, out var g)) return g;
        var parentGroup = parent != null && _groups.TryGetValue(parent, out var pg) ? pg : Master;
        g = new MixerGroup(name, parentGroup,
            volumeParameter == null ? null : AddParameter(volumeParameter, 0f, MinDecibels, MaxDecibels),
            pitchParameter == null ? null : AddParameter(pitchParameter, 1f, 0.01f, 4f));
        _groups[name] = g;
        return g;
    }

    public MixerGroup? FindGroup(string name) => _groups.GetValueOrDefault(name);

    /// <summary>Sets a parameter, clamped to its range; false (and nothing set) when there is no such parameter.</summary>
    public bool SetFloat(string name, float value)
    {
        if (!_parameters.TryGetValue(name, out var p)) return false;
        p.Value = value;
        return true;
    }

    public bool TryGetFloat(string name, out float value)
    {
        value = 0f;
        if (!_parameters.TryGetValue(name, out var p)) return false;
        value = p.Value;
        return true;
    }

    /// <summary>Starts a clip on a free voice; when all are busy the oldest one-shot is cut. Returns the voice, 0 for none.</summary>
    public int Play(AudioClip clip, MixerGroup? group = null, float gain = 1f, float pitch = 1f, bool loop = false)
    {
        if (clip.Samples.Length == 0) return 0;
        var slot = -1;
        for (var i = 0; i < _voices.Length; i++) if (_voices[i].Clip == null) { slot = i; break; }
        if (slot < 0)
        {
            // Every voice busy: give up the one-shot that has played longest; loops (engines, music) keep going.
            var best = -1;
            for (var i = 0; i < _voices.Length; i++)
                if (!_voices[i].Loop && (best < 0 || _voices[i].Id < _voices[best].Id)) best = i;
            if (best < 0) return 0;
            slot = best;
        }
        var id = _nextId++;
        _voices[slot] = new Voice
        {
            Id = id, Clip = clip, Group = group ?? Master, Gain = Sanitize(gain, 0f, 4f, 1f),
            Pitch = Sanitize(pitch, 0.01f, 4f, 1f), Loop = loop, Position = 0.0,
            Step = (double)clip.SampleRate / SampleRate,
        };
        if (_history.Count >= HistoryLimit) _history.RemoveRange(0, HistoryLimit / 2);
        var played = new PlayedSound(clip.Name, (group ?? Master).Name, FramesRendered, gain, pitch, loop);
        _history.Add(played);
        SoundStarted?.Invoke(played);
        return id;
    }

    public bool IsPlaying(int voice) => Find(voice) >= 0;

    public void Stop(int voice)
    {
        var i = Find(voice);
        if (i >= 0) _voices[i] = default;
    }

    public void StopAll()
    {
        for (var i = 0; i < _voices.Length; i++) _voices[i] = default;
    }

    public void SetVoiceGain(int voice, float gain)
    {
        var i = Find(voice);
        if (i >= 0) _voices[i].Gain = Sanitize(gain, 0f, 4f, 1f);
    }

    public void SetVoicePitch(int voice, float pitch)
    {
        var i = Find(voice);
        if (i >= 0) _voices[i].Pitch = Sanitize(pitch, 0.01f, 4f, 1f);
    }

    /// <summary>The longest stretch one call renders; a longer stall is dropped, as a device would have run dry anyway.</summary>
    public const float MaxAdvanceSeconds = 0.5f;

    /// <summary>Renders the frames owed for a stretch of real time and hands them to the output.</summary>
    public void Advance(float seconds)
    {
        if (!(seconds > 0f)) return;
        _owedFrames += Math.Min(seconds, MaxAdvanceSeconds) * (double)SampleRate;
        var frames = (int)_owedFrames;
        if (frames <= 0) return;
        _owedFrames -= frames;
        var needed = frames * Channels;
        if (_frameBuffer.Length < needed) _frameBuffer = new float[Math.Max(needed, _frameBuffer.Length * 2)];
        if (Output == null)
        {
            // Nobody listens (a headless run): the voices move on exactly as if mixed, and nothing is summed.
            Render(Span<float>.Empty, frames, render: false);
            return;
        }
        var span = _frameBuffer.AsSpan(0, needed);
        Mix(span);
        Output.Invoke(span);
    }

    /// <summary>Fills interleaved stereo frames with the sum of the voices, softly limited below full scale.</summary>
    public void Mix(Span<float> interleaved)
    {
        interleaved.Clear();
        Render(interleaved, interleaved.Length / Channels, render: true);
    }

    private void Render(Span<float> interleaved, int frames, bool render)
    {
        FramesRendered += frames;
        if (Paused) return;
        for (var v = 0; v < _voices.Length; v++)
        {
            ref var voice = ref _voices[v];
            if (voice.Clip == null) continue;
            var gain = voice.Gain * voice.Group!.Gain;
            var step = voice.Step * voice.Pitch * voice.Group.PitchFactor;
            if (!MixVoice(ref voice, interleaved, frames, gain, step, render)) voice = default;
        }
        if (render) Limit(interleaved);
    }

    /// <returns>False when a one-shot voice reached its end.</returns>
    /// <remarks>Without rendering only the position moves, by the very steps the rendering takes.</remarks>
    private static bool MixVoice(ref Voice voice, Span<float> output, int frames, float gain, double step, bool render)
    {
        var samples = voice.Clip!.Samples;
        var length = samples.Length;
        var pos = voice.Position;
        if (gain <= 0f)
        {
            // Silent voices still move on, so a muted loop is in step when it comes back.
            pos += step * frames;
            if (pos >= length) { if (!voice.Loop) return false; pos %= length; }
            voice.Position = pos;
            return true;
        }

        // Positions in 32.32 fixed point: the inner loop is integer steps and two reads, with no checks,
        // run in stretches that stop short of the clip's last sample.
        const double one = 4294967296.0;
        const float fraction = 1f / 4294967296f;
        var fp = (long)(pos * one);
        var inc = Math.Max(1L, (long)(step * one));
        var lastPair = (long)(length - 1) << 32;
        var clipEnd = (long)length << 32;
        ref var src = ref MemoryMarshal.GetArrayDataReference(samples);
        ref var dst = ref MemoryMarshal.GetReference(output);
        var f = 0;
        while (f < frames)
        {
            if (fp >= lastPair)
            {
                if (fp >= clipEnd)
                {
                    if (!voice.Loop) { voice.Position = (double)fp / one; return false; }
                    fp %= clipEnd;
                    continue;
                }
                if (!render)
                {
                    fp += inc;
                    f++;
                    continue;
                }
                // Between the last sample and what follows it: the start again for a loop, silence else.
                var last = samples[length - 1];
                var next = voice.Loop ? samples[0] : 0f;
                var s = (last + (next - last) * ((fp & 0xFFFFFFFFL) * fraction)) * gain;
                Unsafe.Add(ref dst, 2 * f) += s;
                Unsafe.Add(ref dst, 2 * f + 1) += s;
                fp += inc;
                f++;
                continue;
            }
            var run = (int)Math.Min(frames - f, (lastPair - fp + inc - 1) / inc);
            if (!render)
            {
                fp += inc * run;
                f += run;
                continue;
            }
            for (var k = 0; k < run; k++)
            {
                var i = (int)(fp >> 32);
                var a = Unsafe.Add(ref src, i);
                var b = Unsafe.Add(ref src, i + 1);
                var s = (a + (b - a) * ((fp & 0xFFFFFFFFL) * fraction)) * gain;
                ref var o = ref Unsafe.Add(ref dst, 2 * (f + k));
                o += s;
                Unsafe.Add(ref o, 1) += s;
                fp += inc;
            }
            f += run;
        }
        voice.Position = (double)fp / one;
        return true;
    }

    /// <summary>Leaves quiet samples alone and bends loud ones smoothly towards 0.98, so a pile of voices never clips.</summary>
    private static void Limit(Span<float> samples)
    {
        const float knee = 0.75f;
        const float room = 0.98f - knee;
        for (var i = 0; i < samples.Length; i++)
        {
            var s = samples[i];
            var a = MathF.Abs(s);
            if (a <= knee) continue;
            var over = a - knee;
            var bent = knee + room * over / (over + room);
            samples[i] = s < 0f ? -bent : bent;
        }
    }

    private int Find(int id)
    {
        if (id <= 0) return -1;
        for (var i = 0; i < _voices.Length; i++) if (_voices[i].Id == id && _voices[i].Clip != null) return i;
        return -1;
    }

    private static float Sanitize(float v, float min, float max, float fallback) =>
        float.IsFinite(v) ? Math.Clamp(v, min, max) : fallback;

    private struct Voice
    {
        public int Id;
        public AudioClip? Clip;
        public MixerGroup? Group;
        public float Gain;
        public float Pitch;
        public bool Loop;
        public double Position;
        public double Step;
    }
}
