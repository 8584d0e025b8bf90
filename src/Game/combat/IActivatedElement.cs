/// <summary>An interactive object of a chunk that the chunk switches on when it goes live and off when it is cleared.</summary>
public interface IActivatedElement
{
    void Init();

    void Enable();

    void Disable();

    /// <summary>Whether the element wants a gradual retirement through <see cref="UpdateDisable"/>.</summary>
    bool PrepareForUpdateDisable();

    void UpdateDisable(float deltaTime);
}
