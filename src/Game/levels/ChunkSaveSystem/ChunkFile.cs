namespace ChunkSaveSystem;

/// <summary>A parsed chunk file: the object table, the parent links and the ten component blocks.</summary>
public sealed class ChunkFile
{
    public List<ChunkTransformData> Objects { get; } = new();

    public List<ChunkHierarchyData> Hierarchy { get; } = new();

    public PatternControllerExtension PatternControllers { get; } = new();
    public RoundPatternBoundsExtension RoundBounds { get; } = new();
    public TutorialExtension Tutorials { get; } = new();
    public DifficultyEnemyEnablerExtension DifficultyEnablers { get; } = new();
    public EnemyExtension Enemies { get; } = new();
    public PathSegmentExtension PathSegments { get; } = new();
    public ExplosiveExtension Explosives { get; } = new();
    public RigidbodyExtension Rigidbodies { get; } = new();
    public ChildTransformLinkExtension ChildTransformLinks { get; } = new();
    public AirEnemyMovementExtension AirEnemyMovements { get; } = new();

    /// <summary>The ten blocks in file order, a to j.</summary>
    public IReadOnlyList<IChunkExtension> Blocks =>
        new IChunkExtension[]
        {
            PatternControllers, RoundBounds, Tutorials, DifficultyEnablers, Enemies,
            PathSegments, Explosives, Rigidbodies, ChildTransformLinks, AirEnemyMovements,
        };
}
