namespace Game.Tutorials;

/// <summary>The energy-sphere tutorial, part of the sphere's template; the chunk sets where it starts.</summary>
public sealed class EnergySphereTutorial : BaseTutorial
{
    private float _startProgress;

    /// <summary>Chunk progress, 0 to 1, at which the tutorial starts.</summary>
    public float StartProgress { get => _startProgress; set => _startProgress = value; }
}
