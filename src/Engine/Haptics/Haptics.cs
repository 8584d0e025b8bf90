namespace Engine.Haptics;

/// <summary>Preset patterns of the device's haptics.</summary>
public enum HapticPreset { Selection, Success, Warning, Failure, LightImpact, MediumImpact, HeavyImpact, Rigid, Soft }

/// <summary>The device's vibration motor.</summary>
public interface IVibration
{
    /// <summary>A short pulse; amplitude and frequency in [0, 1].</summary>
    void Emphasis(float amplitude, float frequency);

    /// <summary>A steady vibration for the given seconds.</summary>
    void Constant(float amplitude, float frequency, float duration);

    void Preset(HapticPreset preset);

    void Stop();
}

/// <summary>One request made of the vibration motor.</summary>
public readonly record struct VibrationCall(string Kind, float Amplitude, float Frequency, float Duration, HapticPreset Preset = HapticPreset.Selection);

/// <summary>A motor that does nothing but remember what it was asked (desktops have none; tests read it).</summary>
public sealed class RecordingVibration : IVibration
{
    private readonly List<VibrationCall> _calls = new();

    public IReadOnlyList<VibrationCall> Calls => _calls;

    public void Emphasis(float amplitude, float frequency) => Add(new VibrationCall("Emphasis", amplitude, frequency, 0f));

    public void Constant(float amplitude, float frequency, float duration) => Add(new VibrationCall("Constant", amplitude, frequency, duration));

    public void Preset(HapticPreset preset) => Add(new VibrationCall("Preset", 0f, 0f, 0f, preset));

    public void Stop() => Add(new VibrationCall("Stop", 0f, 0f, 0f));

    public void Clear() => _calls.Clear();

    private void Add(VibrationCall call)
    {
        if (_calls.Count >= 1024) _calls.RemoveRange(0, 512);
        _calls.Add(call);
    }
}

/// <summary>The game's vibration motor; the platform may put a real one in place.</summary>
public static class Vibration
{
    public static IVibration Device { get; set; } = new RecordingVibration();

    /// <summary>Off, every request is dropped before it reaches the motor.</summary>
    public static bool Enabled { get; set; } = true;

    public static void Emphasis(float amplitude, float frequency) { if (Enabled) Device.Emphasis(amplitude, frequency); }

    public static void Constant(float amplitude, float frequency, float duration) { if (Enabled) Device.Constant(amplitude, frequency, duration); }

    public static void Preset(HapticPreset preset) { if (Enabled) Device.Preset(preset); }

    public static void Stop() => Device.Stop();

    internal static void Reset()
    {
        Device = new RecordingVibration();
        Enabled = true;
    }
}
