namespace Game.CurveProgresses;

/// <summary>
/// Progress through the chunk in play, 0 at its start to 1 at its end, and 0 while the rig flies
/// between chunks. Enemies, path segments and tutorials act on it instead of a clock.
/// </summary>
public abstract class CurveProgress
{
    private PatternController? _currentPattern;
    private float _patternPercent;
    private bool _inTransition;

    public PatternController? CurrentPattern
    {
        get => _currentPattern;
        set
        {
            _currentPattern = value;
            RecalculateBounds();
        }
    }

    /// <summary>The rig is between chunks; setting it either way restarts the progress from 0.</summary>
    public bool InTransition
    {
        get => _inTransition;
        set
        {
            _inTransition = value;
            _patternPercent = 0f;
        }
    }

    public float PatternPercent => _inTransition ? 0f : _patternPercent;

    /// <summary>Measures the live chunk in play; otherwise keeps the last value.</summary>
    public void Update()
    {
        if (_currentPattern == null || _currentPattern.isInactivePattern || _inTransition) return;
        _patternPercent = GetPatternPercent();
    }

    protected virtual void RecalculateBounds() { }

    protected abstract float GetPatternPercent();
}
