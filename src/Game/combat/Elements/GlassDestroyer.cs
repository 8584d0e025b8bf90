using System.Numerics;
using Engine.Physics;
using Engine.Scene;
using Engine.Timing;
using Game.Audio;

namespace Game.ChunkElements;

/// <summary>
/// Shatters a pane into its shards when it is shot or blown up while armed, or whenever a body hits it
/// hard enough; the shards fly off and grow more opaque as they move. Loose shards are looked after
/// until they are out of sight for good (<see cref="LooseDebris"/>).
/// </summary>
public sealed class GlassDestroyer : Component, IHitTarget, IExplosionTarget, ICollisionListener
{
    public const float BreakAnimationSeconds = 1f;

    private SceneObject? _fullGlass;
    private Collider? _hitCollider;
    private SceneObject? _piecesRoot;
    private float _explosionDistance = 0.3f;
    private float _explosionRadius = 2f;
    private float _impulseThreshold = 50f;
    private List<GlassPiece>? _pieces;
    private bool _isActive;
    private bool _isBroken;
    private bool _isBreakAnimation;
    private float _breakAnimationTime;
    private readonly LooseDebris _loose = new();

    public SceneObject? FullGlass { get => _fullGlass; set => _fullGlass = value; }
    public Collider? HitCollider { get => _hitCollider; set => _hitCollider = value; }
    public SceneObject? PiecesRoot { get => _piecesRoot; set => _piecesRoot = value; }
    public float ExplosionDistance { get => _explosionDistance; set => _explosionDistance = value; }
    public float ExplosionRadius { get => _explosionRadius; set => _explosionRadius = value; }
    public float ImpulseThreshold { get => _impulseThreshold; set => _impulseThreshold = value; }
    public bool IsActive => _isActive;
    public bool IsBroken => _isBroken;
    public bool IsBreakAnimation => _isBreakAnimation;

    /// <summary>How many of its shards are still in play.</summary>
    public int LooseShards => _loose.Count;

    /// <summary>
    /// Puts the shards under the shard root when they are first needed (at the break, or when someone asks
    /// for <see cref="Pieces"/>); until then the root holds none.
    /// </summary>
    public Action? MakePieces { get; set; }

    /// <summary>The shards kept after the half-pieces setting had its say.</summary>
    public IReadOnlyList<GlassPiece> Pieces => PieceList;

    // The list itself for the walks below: no enumerator boxed per frame of the break.
    private List<GlassPiece> PieceList => _pieces ??= CollectPieces();

    protected internal override void Start()
    {
        // Shards still to be cut are looked up when they are: the lookup would cut them now.
        if (MakePieces == null) _pieces ??= CollectPieces();
    }

    public void SetActive(bool active) => _isActive = active;

    public void Shoot(float impulse, Vector3 point, Vector3 direction)
    {
        if (!_isActive) return;
        Break();
        var from = point - direction * _explosionDistance;
        foreach (var piece in PieceList) piece.AddExplosionForce(impulse, from, _explosionRadius, ForceMode.Impulse);
    }

    public void Explode(Explosive bomb, float explosionRadius)
    {
        if (!_isActive || _isBroken) return;
        Break();
        var centre = bomb.GetCenter();
        foreach (var piece in PieceList) piece.AddExplosionForce(bomb.ExplosionForce, centre, explosionRadius, ForceMode.Force);
    }

    public void OnCollisionEnter(Collision collision)
    {
        var magnitude = collision.Impulse.Length();
        if (magnitude <= _impulseThreshold) return;
        Break();
        var unit = magnitude > 0.00001f ? collision.Impulse / magnitude : Vector3.Zero;
        var contact = collision.ContactCount > 0 ? collision.GetContact(0).Point : Transform.Position;
        var from = contact - unit * _explosionDistance;
        foreach (var piece in PieceList) piece.AddExplosionForce(magnitude, from, _explosionRadius, ForceMode.Impulse);
    }

    protected internal override void Update() => Step(Time.DeltaTime);

    /// <summary>One frame of the break animation of the given game time.</summary>
    public void Step(float dt)
    {
        _loose.Step(dt);
        if (!_isBreakAnimation) return;
        _breakAnimationTime -= dt;
        if (_breakAnimationTime < 0f)
        {
            _isBreakAnimation = false;
            return;
        }
        foreach (var piece in PieceList) piece.UpdateOpacity(dt);
    }

    private void Break()
    {
        var pieces = PieceList;
        if (_hitCollider != null) _hitCollider.Enabled = false;
        _fullGlass?.SetActive(false);
        _piecesRoot?.SetActive(true);
        if (!_isBroken)
            foreach (var piece in pieces) _loose.Add(piece.Rigidbody);
        _isBroken = true;
        _isBreakAnimation = true;
        _breakAnimationTime = BreakAnimationSeconds;
        foreach (var piece in pieces) piece.Rigidbody?.WakeUp();
        AudioManager.Play(Sounds.Glass);
    }

    // The half-pieces setting keeps the first half of the even shards and switches the rest off.
    private List<GlassPiece> CollectPieces()
    {
        var make = MakePieces;
        MakePieces = null;
        make?.Invoke();
        var all = _piecesRoot == null
            ? new List<GlassPiece>()
            : _piecesRoot.GetComponentsInChildren<GlassPiece>(includeInactive: true).Where(p => p.SceneObject.ActiveSelf).ToList();
        if (!GlobalSettings.PerformanceHalfPieces) return all;
        var keep = all.Count / 2;
        var kept = new List<GlassPiece>(keep);
        for (var i = 0; i < all.Count; i++)
        {
            if (i % 2 == 0 && i / 2 < keep) kept.Add(all[i]);
            else all[i].SceneObject.SetActive(false);
        }
        return kept;
    }
}

/// <summary>Hands the hits of bodies on a pane's hit area (a child of the pane) to its breaker.</summary>
public sealed class GlassHitArea : Component, ICollisionListener
{
    public void OnCollisionEnter(Collision collision) => GetComponentInParent<GlassDestroyer>()?.OnCollisionEnter(collision);
}
