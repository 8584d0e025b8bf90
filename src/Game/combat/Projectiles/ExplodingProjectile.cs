using System.Numerics;
using Engine;
using Engine.Resources;
using Engine.Scene;
using Game.Events;
using Generic.GlobalEventDispatcher;

namespace Game;

/// <summary>
/// What rockets and grenades share: where they strike they leave a new explosive object (a template, not
/// pooled) and hand it to the game controller's listener, which sets it off; they damage nobody directly.
/// </summary>
public abstract class ExplodingProjectile : BulletController
{
    private string _explosivePrefab = "";

    /// <summary>The template path of the explosive left where it strikes.</summary>
    public string ExplosivePrefab { get => _explosivePrefab; set => _explosivePrefab = value ?? ""; }

    /// <summary>The explosive object left by the last strike, if any.</summary>
    public SceneObject? LastExplosive { get; private set; }

    protected void ExplodeAt(Vector3 point)
    {
        if (IsDead) return;
        var explosive = _explosivePrefab.Length > 0 ? AssetStore.Instantiate(_explosivePrefab) : null;
        if (explosive == null)
        {
            Log.Error("Projectile has no explosive template");
            Die();
            return;
        }
        explosive.Transform.SetPositionAndRotation(point, Quaternion.Identity);
        // A one-off object: once it has gone off it must not stay in the level.
        var component = explosive.GetComponent<Explosive>();
        if (component != null) component.DestroyAfterGoingOff = true;
        LastExplosive = explosive;
        GlobalEventDispatcher.Instance.Dispatch(new BulletCollideObjectEvent(explosive, SceneObject));
        // Nobody set it off (between chunks, say): nothing ever will, so it goes too.
        if (component == null || !component.IsDestroyed) SceneObject.Destroy(explosive);
        Die();
    }
}
