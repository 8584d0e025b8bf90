namespace Game.Ragdoll;

/// <summary>Saved health of one boss or armoured enemy, keyed by the enemy object's full path.</summary>
public sealed class PersistentHealth
{
    private readonly int _health;
    private readonly string _path;

    /// <summary>Empty record for the health list reader.</summary>
    public PersistentHealth()
    {
        _path = "";
    }

    public PersistentHealth(string path, int health)
    {
        _path = path;
        _health = health;
    }

    public int Health => _health;

    public string Path => _path;
}
