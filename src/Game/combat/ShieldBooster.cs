using System.Numerics;
using Engine.Physics;
using Engine.Scene;

namespace Game;

/// <summary>
/// The shield in front of the player that turns enemy shots back while it is active. It is armed by
/// the enemy shots fired at the player; until the boosters in play exist it is never armed.
/// </summary>
public sealed class ShieldBooster : Component
{
    private SphereCollider? _shieldCollider;
    private bool _isActivated;

    public bool Activated => _isActivated;

    public Vector3 Position => Transform.Position;

    public float Radius => _shieldCollider != null ? _shieldCollider.Radius : 0f;

    protected internal override void Awake() => _shieldCollider = GetComponent<SphereCollider>();

    public void TryActivate(Vector3 bulletPosition, float time) { }

    /// <summary>At the player's death the shield stops catching anything.</summary>
    public void Kill()
    {
        _isActivated = false;
        if (_shieldCollider != null) _shieldCollider.Enabled = false;
    }
}
