using System.Numerics;
using Engine.Scene;

namespace Game;

/// <summary>
/// The bullet camera that follows an enemy's shot at the player. Until the cinematic cameras exist
/// it never runs, so nothing is held back for it.
/// </summary>
public static class KillCameraAnimator
{
    public static bool IsAnimation { get; private set; }

    public static void TryStart(Transform bullet, Vector3 direction, float distance, float flightTime, bool isShieldShot) { }

    public static void Stop() => IsAnimation = false;

    internal static void Reset() => IsAnimation = false;
}

/// <summary>The camera that follows the player's killing bullet; never runs until the cinematic cameras exist.</summary>
public static class KillEnemyCameraAnimator
{
    public static bool IsAnimation { get; private set; }

    public static void Init() => IsAnimation = false;

    public static void TryStart(Transform bullet, Vector3 direction, float speed, int damage, int bulletsInBurst) { }

    internal static void Reset() => IsAnimation = false;
}
