using Engine.Scene;

namespace Game;

/// <summary>The shooter figure in the helicopter; enemies aim at its head.</summary>
public class Player : Component
{
    private Transform? _head;

    /// <summary>The head transform enemies fire at; the player's own transform when none is set.</summary>
    public Transform Head { get => _head ?? Transform; set => _head = value; }
}
