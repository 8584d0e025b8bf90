/*
 * Moves a bolt through flight, sticking and following a dead body. Step leaves the flight to the
 * base class until OnBulletHitCharacter fastens the bolt to a ragdoll; from then on it tracks the
 * tip, and once that ragdoll is killed FollowThrough casts along the stretch the tip covered since
 * the last step. Pin fixes the hit body part to a wall, and Release undoes that later.
 * PrepareSpawn must run before a bolt is used again, since it clears what the last shot left
 * behind.
 */
using System.Collections;
using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Game.Events;
using Game.Ragdoll;
using Generic.GlobalEventDispatcher;

namespace Game;

/// <summary>
/// A crossbow bolt: sticks in walls and in bodies; stuck in a character that then dies, it carries on
/// along its path and pins the body to the first wall its tip passes, and kills whoever else it meets.
/// A dead bolt stays where it stuck until the level is cleared.
/// </summary>
public sealed class BoltController : BulletController
{
    public const int StuckMask = LayerMaskCustom.Enemy | LayerMaskCustom.Hostage | LayerMaskCustom.Explosive | LayerMaskCustom.SoftCustomInteraction;

    private Transform? _arrowhead;
    private List<SceneObject> _lifeEffects = new();
    private List<ParticleSystem> _lifeParticles = new();
    private Vector3 _oldPosition;
    /// <summary>
    /// Walls this bolt has already pinned to, compared by identity, so that each pins once per
    /// shot.
    /// </summary>
    private readonly HashSet<SceneObject> _stickObjects = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Rigidbody of the collider that was hit, the part Pin holds still; it can differ from the
    /// head or body the bolt hangs on.
    /// </summary>
    private Rigidbody? _rigidbodyToBlock;
    private KillableRagdoll? _killableRagdoll;
    private bool _shotRagdoll;

    public Transform? Arrowhead { get => _arrowhead; set => _arrowhead = value; }
    public List<SceneObject> LifeEffects { get => _lifeEffects; set => _lifeEffects = value ?? new(); }
    public List<ParticleSystem> LifeParticles { get => _lifeParticles; set => _lifeParticles = value ?? new(); }
    public bool IsStuckInCharacter => _shotRagdoll;
    public KillableRagdoll? StuckIn => _killableRagdoll;
    public IReadOnlyCollection<SceneObject> StickObjects => _stickObjects;

    private Vector3 Tip => (_arrowhead ?? Transform).Position;

    public override void Step(float dt)
    {
        if (IsDead) return;
        if (!_shotRagdoll)
        {
            base.Step(dt);
            return;
        }
        var tip = Tip;
        if (_killableRagdoll != null && _killableRagdoll.IsKilled) FollowThrough(tip);
        // Recorded while the victim still lives too, so the first cast after its death covers one
        // step and not the whole way since the hit.
        _oldPosition = tip;
    }

    // The dead body moves on with the bolt in it: pin it to a wall, hit whoever else is in the way.
    private void FollowThrough(Vector3 tip)
    {
        var step = tip - _oldPosition;
        var length = step.Length();
        // A tip that has not moved gives no direction, and dividing by zero would spoil the casts.
        if (length <= 0f) return;
        var d = step / length;
        // The ray is exactly as long as the tip's move: from 0 to 0.3 along one axis it reaches
        // 0.3, so a wall beyond the tip is left for a later step.
        if (PhysicsWorld.Raycast(_oldPosition, d, out var wall, length, LayerMaskCustom.HardAll, QueryTriggerInteraction.Ignore)
            && _stickObjects.Add(wall.SceneObject))
            Pin(wall.Transform);

        var count = PhysicsWorld.RaycastNonAlloc(_oldPosition, d, TempHits, length, StuckMask);
        for (var i = 0; i < count; i++)
        {
            var hit = TempHits[i];
            switch (hit.Collider.Layer)
            {
                case Layers.Enemy:
                case Layers.Hostage:
                    var other = hit.Collider.GetComponentInParent<KillableRagdoll>();
                    // The body that carries the bolt lies on the ray as well and must not be hit
                    // again.
                    if (other == null || other == _killableRagdoll) break;
                    // Calls the base version, because the override here would move the bolt over
                    // to the new victim.
                    base.OnBulletHitCharacter(hit, d);
                    // Later calls of Step return at once, but this loop still handles the
                    // remaining hits.
                    Die();
                    if (other.IsKilled) hit.Transform.SetParent(ScaleNormalizer.Create(_arrowhead ?? Transform), worldPositionStays: true);
                    break;
                default:
                    OnBulletPassed(hit, d);
                    break;
            }
        }
        // Empties the buffer so that it keeps no references to colliders between steps.
        Array.Clear(TempHits);
    }

    private void Pin(Transform wall)
    {
        var part = _rigidbodyToBlock;
        if (part == null || part.IsDestroyed) return;
        // Copied to a local because the callback below may run after PrepareSpawn has cleared the
        // field.
        var ragdoll = _killableRagdoll;
        part.IsKinematic = true;
        var transform = part.Transform;
        // Must be read before the part is moved under the wall; Release puts the part back under
        // this parent.
        var parent = transform.Parent;
        transform.SetParent(ScaleNormalizer.Create(wall), worldPositionStays: true);
        part.SceneObject.GetOrAddComponent<CallbackOnDisable>().Init(() =>
        {
            var level = SceneLinks.LevelController;
            // With the level gone or the ragdoll inactive, the part stays as it is.
            if (level == null || level.IsDestroyed || ragdoll == null || !ragdoll.SceneObject.ActiveInHierarchy) return;
            // The coroutine is started on the level controller and so does not hang on the bolt or
            // the pinned part.
            level.StartCoroutine(Release(part, parent));
        });
    }

    private static IEnumerator Release(Rigidbody part, Transform? parent)
    {
        yield return WaitForEndOfFrame.Instance;
        // The part may have been destroyed during the wait.
        if (part.IsDestroyed) yield break;
        part.IsKinematic = false;
        part.Transform.SetParent(parent, worldPositionStays: true);
    }

    public override void OnBulletHitCharacter(RaycastHit hit, Vector3 direction)
    {
        base.OnBulletHitCharacter(hit, direction);
        var ragdoll = hit.Collider.GetComponentInParent<KillableRagdoll>();
        // A hit on a collider the ragdoll does not count as solid gets the base handling, but the
        // bolt does not stick.
        if (ragdoll != null && ragdoll.IsSolidCollider(hit.Collider))
        {
            var holder = ragdoll.IsHeadCollider(hit.Collider) ? ragdoll.HeadRigidBody : ragdoll.BodyRigidBody;
            if (holder != null) Transform.SetParent(holder.Transform, worldPositionStays: true);
            _rigidbodyToBlock = hit.Collider.GetComponentInParent<Rigidbody>();
            Transform.Position = hit.Point;
            _shotRagdoll = true;
            _killableRagdoll = ragdoll;
            // Must follow the move to the hit point, or the first stretch would start at the tip's
            // place in flight.
            _oldPosition = Tip;
        }
        SwitchOffEffects();
    }

    public override void OnBulletHit(RaycastHit hit, Vector3 direction, bool withDeath)
    {
        base.OnBulletHit(hit, direction, withDeath);
        var collider = hit.Collider;
        // On layers other than these two the base handling is all that happens, and the bolt is
        // not fastened.
        if (collider == null || collider.Layer is not (Layers.Hard or Layers.HardCustomInteraction)) return;
        Transform.SetParent(ScaleNormalizer.Create(collider.Transform), worldPositionStays: true);
        Transform.Position = hit.Point;
    }

    /// <summary>Ends the flight where it is; the bolt stays in sight, with no countdown.</summary>
    public override void Die()
    {
        SwitchOffEffects();
        IsDead = true;
    }

    /// <summary>
    /// _oldPosition needs no reset, because sticking writes it before FollowThrough reads it.
    /// </summary>
    public override void PrepareSpawn()
    {
        _shotRagdoll = false;
        _killableRagdoll = null;
        _rigidbodyToBlock = null;
        _stickObjects.Clear();
        base.PrepareSpawn();
        // Undoes SwitchOffEffects from the previous shot.
        foreach (var effect in _lifeEffects) effect.SetActive(true);
        foreach (var particles in _lifeParticles)
        {
            particles.Enabled = true;
            particles.Play();
        }
    }

    private void SwitchOffEffects()
    {
        foreach (var effect in _lifeEffects) effect.SetActive(false);
        foreach (var particles in _lifeParticles) particles.Enabled = false; // no stop of emission alone: the flight's trail ends with it
    }
}
