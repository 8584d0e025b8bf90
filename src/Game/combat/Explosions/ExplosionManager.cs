using System.Numerics;
using Analytics;
using Engine;
using Engine.Haptics;
using Engine.Physics;
using Engine.Scene;
using Engine.Tweening;
using Game.Audio;
using Game.Ragdoll;

namespace Game;

/// <summary>
/// Sets off explosives for one level: burns the floor under them, throws and damages what is in range on
/// the same floor, chains neighbouring explosives after their delay (scaled time, so slow motion stretches
/// a chain), shows the blast, shakes the camera, vibrates and plays the blast sound.
/// </summary>
public sealed class ExplosionManager
{
    public const int ColliderBufferSize = 500;
    public const float ReachRadius = 1000000f;
    public const float UpwardsModifier = 0.9f;
    public const float CharacterForceScale = 0.1f;

    private readonly Engine.Rendering.Camera? _camera;
    private readonly Collider[] _tempColliders = new Collider[ColliderBufferSize];
    private readonly Vector3 _baseCameraPosition = Vector3.Zero;
    private readonly List<float> _floorLimitsBottom = new();
    private readonly List<float> _floorLimitsTop = new();
    private readonly List<KillableRagdoll> _handled = new();

    /// <summary>Fixes the floor band of each chunk, in level order.</summary>
    public ExplosionManager(Engine.Rendering.Camera? camera, IReadOnlyList<PatternController> chunks)
    {
        _camera = camera;
        foreach (var chunk in chunks)
        {
            var bottom = chunk == null || chunk.IsDestroyed ? 0f : chunk.Transform.Position.Y;
            _floorLimitsBottom.Add(bottom);
            _floorLimitsTop.Add(bottom + (chunk?.ySize ?? 0f));
        }
    }

    /// <summary>
    /// Runs a blast's reach query and its lookups once, changing nothing, so the level's first blast does
    /// not pay for their first use in its own frame.
    /// </summary>
    public void Prewarm(Vector3 at)
    {
        var count = PhysicsWorld.OverlapSphereNonAlloc(at, Explosive.DefaultRadius, _tempColliders);
        for (var i = 0; i < count; i++)
        {
            var collider = _tempColliders[i];
            if (collider == null || collider.IsDestroyed) continue;
            _ = FloorBand(collider.Bounds.Center.Y);
            var obj = collider.SceneObject;
            _ = obj.CompareTag(Tags.ITargetExplosion) ? obj.GetComponentInParent<IExplosionTarget>() : null;
            _ = obj.GetComponentInParent<Explosive>();
            _ = obj.GetComponentInParent<KillableRagdoll>();
        }
        Array.Clear(_tempColliders, 0, count);
    }

    /// <summary>The characters' share of a blast's force at a distance from its centre.</summary>
    public static float CharacterImpulse(float force, float distance) => force * CharacterForceScale / ((distance + 1f) * (distance + 1f));

    /// <summary>The game controller's entry: rockets' and grenades' shots chain at once and spare hostages.</summary>
    public void Explode(Explosive explosive, SceneObject? projectile) =>
        ExplodeExplosive(explosive, projectile != null && (projectile.GetComponent<RocketController>() != null || projectile.GetComponent<GrenadeController>() != null));

    /// <summary>Sets the explosive off; one that has already gone off is left alone.</summary>
    public void ExplodeExplosive(Explosive explosive, bool isRocketOrGrenade)
    {
        if (explosive == null || explosive.HasGoneOff || explosive.SceneObject.IsDestroyed) return;
        explosive.IsDestroyed = true;
        explosive.HasGoneOff = true;
        Explosions.GoneOffCount++;
        explosive.TryBurnFloor();
        Blast(explosive, isRocketOrGrenade);
        if (RemoteConfigWrapper.ExplosionsHapticEnabled) Vibrate(explosive.HapticPower);
        PlaySound(explosive.HapticPower);
        LogAnalytics.TntUsed();
        explosive.SceneObject.SetActive(false);
        RetireIfDone(explosive);
    }

    /// <summary>The floor band [bottom, top] of the highest chunk whose bottom lies below the height; [0, 0] when none does.</summary>
    public (float Bottom, float Top) FloorBand(float height)
    {
        for (var i = _floorLimitsBottom.Count - 1; i >= 0; i--)
            if (_floorLimitsBottom[i] < height) return (_floorLimitsBottom[i], _floorLimitsTop[i]);
        return (0f, 0f);
    }

    private void Blast(Explosive e, bool isRocketOrGrenade)
    {
        var centre = e.GetCenter();
        var count = PhysicsWorld.OverlapSphereNonAlloc(centre, e.ExplosionRadius, _tempColliders);
        var (bottom, top) = FloorBand(centre.Y);
        _handled.Clear();
        for (var i = 0; i < count; i++)
        {
            var collider = _tempColliders[i];
            if (collider == null || collider.IsDestroyed) continue;
            var at = collider.Bounds.Center;
            if (at.Y < bottom || at.Y > top) continue;
            var obj = collider.SceneObject;
            if (obj.Layer is not (Layers.Enemy or Layers.Hostage))
            {
                if (obj.CompareTag(Tags.ITargetExplosion))
                {
                    obj.GetComponentInParent<IExplosionTarget>()?.Explode(e, ReachRadius);
                    continue;
                }
                var body = collider.AttachedRigidbody;
                if (body == null) continue;
                if (obj.Layer == Layers.Explosive) Chain(e, obj.GetComponentInParent<Explosive>(), isRocketOrGrenade);
                if (!body.IsKinematic) body.AddExplosionForce(e.ExplosionForce, centre, ReachRadius, UpwardsModifier);
                continue;
            }
            if (!obj.CompareTag(Tags.KillableRagdoll)) continue;
            var ragdoll = obj.GetComponentInParent<KillableRagdoll>();
            if (ragdoll == null || ragdoll.IsKilled || _handled.Contains(ragdoll)) continue;
            if (isRocketOrGrenade && ragdoll is Hostage) continue;
            var offset = at - centre;
            var distance = offset.Length();
            var direction = distance > 1e-5f ? offset / distance : Vector3.Zero;
            ragdoll.Explode(CharacterImpulse(e.ExplosionForce, distance), direction, e.Damage);
            GameHintCollector.ShowHint(GameHintType.Explode, centre);
            _handled.Add(ragdoll);
        }
        Array.Clear(_tempColliders, 0, count);

        PoolManager.SpawnObject(e.ExplosionPrefab, centre, Quaternion.Identity);
        Shake();
    }

    // A neighbour is scheduled once; a bullet that sets it off meanwhile turns the scheduled call into nothing.
    private void Chain(Explosive source, Explosive? next, bool isRocketOrGrenade)
    {
        if (next == null || next == source || next.IsDestroyed) return;
        if (!next.ParticipateInSequences && !source.ForceTriggerSequence) return;
        next.IsDestroyed = true;
        next.PendingChainCalls++;
        Tweens.DelayedCall(isRocketOrGrenade ? 0f : next.NextExplosionDelay, () =>
        {
            next.PendingChainCalls--;
            if (next.HasGoneOff) RetireIfDone(next);
            else ExplodeExplosive(next, false);
        });
    }

    private static void RetireIfDone(Explosive explosive)
    {
        if (explosive.DestroyAfterGoingOff && explosive.HasGoneOff && explosive.PendingChainCalls == 0 && !explosive.SceneObject.IsDestroyed)
            SceneObject.Destroy(explosive.SceneObject);
    }

    private void Shake()
    {
        var holder = _camera != null && !_camera.IsDestroyed ? _camera.Transform.Parent : null;
        if (holder == null) return;
        var back = _baseCameraPosition;
        holder.ShakePosition(0.9f, 0.1f, 10, 90f, true).OnComplete(() =>
        {
            if (!holder.SceneObject.IsDestroyed) holder.TweenLocalPosition(back, 0.2f);
        });
    }

    private static void Vibrate(ExplosionHapticPower power)
    {
        switch (power)
        {
            case ExplosionHapticPower.Low: Vibration.Constant(0.4f, 0f, 0.14f); break;
            case ExplosionHapticPower.Medium: Vibration.Constant(0.5f, 0f, 0.18f); break;
            case ExplosionHapticPower.High: Vibration.Constant(0.6f, 0f, 0.22f); break;
            case ExplosionHapticPower.Grenade: Vibration.Constant(0.4f, 0f, 0.14f); break;
            default: Log.Error("Unsupported explosion haptic power type"); break;
        }
    }

    private static void PlaySound(ExplosionHapticPower power)
    {
        var name = power switch
        {
            ExplosionHapticPower.Low => Sounds.ExplosionSmall,
            ExplosionHapticPower.Medium => Sounds.ExplosionMedium,
            ExplosionHapticPower.High => Sounds.ExplosionGreat,
            ExplosionHapticPower.Grenade => Sounds.ExplosionGrenade,
            _ => null,
        };
        if (name == null) Log.Error("Unsupported explosion haptic power type");
        else AudioManager.Play(name);
    }
}

/// <summary>A chunk element that a blast reaches: it gets the bomb and the radius over which the force acts.</summary>
public interface IExplosionTarget
{
    void Explode(Explosive bomb, float explosionRadius);
}
