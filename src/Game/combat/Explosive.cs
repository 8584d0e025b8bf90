using Engine.Scene;

namespace Game;

/// <summary>An object that blows up: the blast's reach, force, chain delay and damage.</summary>
public sealed class Explosive : Component
{
    private float _explosionRadius;
    private float _explosionForce;
    private float _nextExplosionDelay = 0.25f;
    private bool _participateInSequences = true;
    private int _damage;

    public float ExplosionRadius { get => _explosionRadius; set => _explosionRadius = value; }
    public float ExplosionForce { get => _explosionForce; set => _explosionForce = value; }

    /// <summary>Seconds before it goes off when another blast sets it off.</summary>
    public float NextExplosionDelay { get => _nextExplosionDelay; set => _nextExplosionDelay = value; }

    /// <summary>Whether other blasts may set it off.</summary>
    public bool ParticipateInSequences { get => _participateInSequences; set => _participateInSequences = value; }

    public int Damage { get => _damage; set => _damage = value; }
}
