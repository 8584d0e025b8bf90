/*
 * Swaps a whole wall for its separate bodies on the first blast that counts, and frees those in
 * reach on this and later blasts. Explode does nothing until Enable has been called, nor after
 * Disable, while Update goes on tending the pieces already freed. The piece list is gathered once
 * and kept, so the pieces' root has to be set before Start or the first read of Pieces.
 */
using Engine.Physics;
using Engine.Scene;

namespace Game.ChunkElements;

/// <summary>
/// A wall that blasts allowed to destroy walls break into its pieces: the pieces within the blast's
/// reach fly off, the others stay in place for a later blast to release. Freed pieces are looked after
/// until they are out of sight for good (<see cref="LooseDebris"/>).
/// </summary>
public sealed class WallDestroyer : Component, IExplosionTarget, IActivatedElement
{
    private SceneObject? _fullWall;
    private Collider? _hitCollider;
    private SceneObject? _piecesRoot;
    private List<Rigidbody>? _pieces;
    private bool _isActive;
    private bool _isBroken;
    private readonly LooseDebris _loose = new();

    public SceneObject? FullWall { get => _fullWall; set => _fullWall = value; }
    public Collider? HitCollider { get => _hitCollider; set => _hitCollider = value; }
    public SceneObject? PiecesRoot { get => _piecesRoot; set => _piecesRoot = value; }
    public bool IsActive => _isActive;
    public bool IsBroken => _isBroken;

    /// <summary>How many freed pieces are still in play.</summary>
    public int LoosePieces => _loose.Count;

    /// <summary>The pieces' bodies, looked up once.</summary>
    public IReadOnlyList<Rigidbody> Pieces => _pieces ??= CollectPieces();

    protected internal override void Start() => _pieces ??= CollectPieces();

    public void Init() => _isActive = false;

    public void Enable() => _isActive = true;

    public void Disable() => _isActive = false;

    public bool PrepareForUpdateDisable() => false;

    public void UpdateDisable(float deltaTime) { }

    public void Explode(Explosive bomb, float explosionRadius)
    {
        if (!_isActive || !bomb.DestroyWalls) return;
        // Fetched before Break changes any active flags, since a first gathering keeps only pieces
        // whose own flag is on.
        var pieces = Pieces;
        if (!_isBroken) Break();
        var centre = bomb.GetCenter();
        var reach = bomb.ExplosionRadius;
        for (var i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            // A kinematic body is one still in place; a piece freed earlier is no longer
            // kinematic, so it is not pushed again.
            if (!piece.IsKinematic || !piece.SceneObject.ActiveSelf) continue;
            if ((piece.Transform.Position - centre).Length() > reach) continue;
            piece.IsKinematic = false;
            // With the half-pieces setting on, pieces at even places in the list vanish instead of
            // flying: of five in reach at 0 to 4, only 1 and 3 fly.
            if (i % 2 == 1 || !GlobalSettings.PerformanceHalfPieces)
            {
                piece.UseGravity = true;
                SetLayer(piece.SceneObject, Layers.Soft);
                piece.AddExplosionForce(bomb.ExplosionForce, centre, explosionRadius, 0f, ForceMode.Force);
                _loose.Add(piece);
            }
            else
            {
                piece.SceneObject.SetActive(false);
            }
        }
    }

    protected internal override void Update() => _loose.Step(Engine.Timing.Time.DeltaTime);

    private void Break()
    {
        _isBroken = true;
        if (_hitCollider != null) _hitCollider.IsTrigger = true;
        foreach (var child in Transform.Children.ToArray()) child.SceneObject.SetActive(false);
        _fullWall?.SetActive(false);
        // The root may itself be one of the children switched off above, so it has to be switched
        // on last.
        _piecesRoot?.SetActive(true);
    }

    private static void SetLayer(SceneObject obj, int layer)
    {
        obj.Layer = layer;
        foreach (var child in obj.Transform.Children) SetLayer(child.SceneObject, layer);
    }

    /// <summary>
    /// The piece's own flag is tested, not its state in the scene, so pieces under a root that is
    /// still switched off count too.
    /// </summary>
    private List<Rigidbody> CollectPieces() =>
        _piecesRoot == null
            ? new List<Rigidbody>()
            : _piecesRoot.GetComponentsInChildren<Rigidbody>(includeInactive: true).Where(r => r.SceneObject.ActiveSelf).ToList();
}
