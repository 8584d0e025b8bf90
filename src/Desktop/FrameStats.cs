using System.Globalization;

namespace Desktop;

/// <summary>The work time of each frame of a run, summed up as one line at its end.</summary>
internal sealed class FrameStats
{
    private readonly List<double> _milliseconds = new();

    public void Add(double milliseconds) => _milliseconds.Add(milliseconds);

    /// <summary>"frames N, frame ms median X, p99 Y, longest Z".</summary>
    public string Summary()
    {
        if (_milliseconds.Count == 0) return "frames 0, frame ms median 0, p99 0, longest 0";
        var sorted = _milliseconds.OrderBy(m => m).ToArray();
        double At(double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
        return string.Format(CultureInfo.InvariantCulture, "frames {0}, frame ms median {1:F2}, p99 {2:F2}, longest {3:F2}",
            sorted.Length, At(0.5), At(0.99), sorted[^1]);
    }
}
