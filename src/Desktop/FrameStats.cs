using System.Diagnostics;
using System.Globalization;

namespace Desktop;

/// <summary>
/// The work time of each frame of a run, summed up as one line at its end; frames within a few seconds
/// of an explosive going off (the blast, its chain and the shards and bodies it frees) are also summed apart.
/// </summary>
internal sealed class FrameStats
{
    /// <summary>How long after an explosive went off its frames count as blast frames.</summary>
    public const double BlastSeconds = 3;

    private readonly List<double> _milliseconds = new();
    private readonly List<double> _blastMilliseconds = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Func<int> _goneOff;
    private int _lastGoneOff;
    private int _blasts;
    private double _blastUntil = double.NegativeInfinity;

    public FrameStats() : this(() => Game.Explosions.GoneOffCount) { }

    internal FrameStats(Func<int> goneOff)
    {
        _goneOff = goneOff;
        _lastGoneOff = goneOff();
    }

    public void Add(double milliseconds)
    {
        _milliseconds.Add(milliseconds);
        var goneOff = _goneOff();
        if (goneOff != _lastGoneOff)
        {
            _blasts += Math.Max(0, goneOff - _lastGoneOff);
            _lastGoneOff = goneOff;
            _blastUntil = _clock.Elapsed.TotalSeconds + BlastSeconds;
        }
        // The frame that set the explosive off counts too: it carries the blast's own work.
        if (_clock.Elapsed.TotalSeconds <= _blastUntil) _blastMilliseconds.Add(milliseconds);
    }

    /// <summary>"frames N, frame ms median X, p99 Y, longest Z", then the blast frames' and how many went off, when any did.</summary>
    public string Summary()
    {
        var line = Summary("frames", _milliseconds);
        return _blastMilliseconds.Count == 0 ? line
            : line + "; " + Summary("blast frames", _blastMilliseconds) + string.Format(CultureInfo.InvariantCulture, " ({0} explosives)", _blasts);
    }

    private static string Summary(string what, List<double> milliseconds)
    {
        if (milliseconds.Count == 0) return what + " 0, frame ms median 0, p99 0, longest 0";
        var sorted = milliseconds.OrderBy(m => m).ToArray();
        double At(double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
        return string.Format(CultureInfo.InvariantCulture, "{0} {1}, frame ms median {2:F2}, p99 {3:F2}, longest {4:F2}",
            what, sorted.Length, At(0.5), At(0.99), sorted[^1]);
    }
}
