using Engine.Scene;

/// <summary>A piece of a chunk's furniture; simple pieces go in worlds that keep their furniture plain.</summary>
public class WorldLogicObject : Component
{
    private bool _isSimpleFurniture;

    public bool IsSimpleFurniture { get => _isSimpleFurniture; set => _isSimpleFurniture = value; }
}
