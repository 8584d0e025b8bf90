using Engine.Scene;

namespace Engine.Rendering;

/// <summary>A particle emitter: the live particle count is data here, drawn by a backend.</summary>
public sealed class ParticleSystem : Component
{
    /// <summary>How many particles are alive.</summary>
    public int ParticleCount { get; private set; }

    /// <summary>Emits the given number of particles at once.</summary>
    public void Emit(int count)
    {
        if (count > 0) ParticleCount += count;
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => ParticleCount = 0;
}
