using Engine.Scene;

namespace Game;

/// <summary>Chosen parts inside a template whose active flag and placement a chunk may override, in a fixed order.</summary>
public sealed class ChildTransformLink : Component
{
    private Transform?[] _links = Array.Empty<Transform?>();

    public Transform?[] Links { get => _links; set => _links = value ?? Array.Empty<Transform?>(); }
}
