using Engine.Animation;
using Engine.Resources;
using Engine.Scene;

namespace Game.Content;

/// <summary>
/// The two kill cameras' templates with their flights and slow motions. Curves run over the effect's
/// normalised time, 0 at its start and 1 at its end.
/// </summary>
public static class KillCameraTemplates
{
    // Bullet camera. An enemy bullet takes about half a second of game time to arrive, so these
    // scales stretch it to about two seconds: long enough to see it coming, short of a drag.
    // Out from the rig to meet the bullet (the fraction of the way to it), easing back as it arrives.
    public static readonly AnimationCurve BulletForward = Curves.Smooth((0f, 0f), (0.2f, 0.55f), (0.75f, 0.6f), (1f, 0.35f));
    // A swing out to one side, so the bullet crosses the view rather than coming head-on.
    public static readonly AnimationCurve BulletLeft = Curves.Smooth((0f, 0f), (0.25f, 1.6f), (0.8f, 1.2f), (1f, 0.4f));
    // From the rig's own view onto the bullet at once, and a little back at the end to soften the return.
    public static readonly AnimationCurve BulletLookAt = Curves.Smooth((0f, 1f), (0.2f, 0f), (0.85f, 0f), (1f, 0.5f));
    // A shield shot flies straight out (no swing) and turns back to the rig's view sooner: the shield taking the hit is the picture.
    public static readonly AnimationCurve BulletLookAtShield = Curves.Smooth((0f, 1f), (0.25f, 0f), (0.7f, 0f), (1f, 0.8f));
    // Into a deep slow motion quickly, held through the flight, easing out just before the hit.
    public static readonly AnimationCurve BulletTimescale = Curves.Smooth((0f, 0.45f), (0.15f, 0.2f), (0.8f, 0.2f), (1f, 0.45f));
    // The shield is the good outcome: slower than play, lighter than a death.
    public static readonly AnimationCurve BulletTimescaleShield = Curves.Smooth((0f, 0.5f), (0.2f, 0.25f), (0.85f, 0.25f), (1f, 0.6f));

    // Enemy kill camera. A player's bullet reaches its enemy in about a third of a second of game
    // time, about the first half of the effect; the rest is the linger on the falling body.
    // Behind the bullet, closing in during the flight and pulling back after the hit to show the fall.
    public static readonly AnimationCurve EnemyForward = Curves.Smooth((0f, -2.2f), (0.45f, -1.6f), (1f, -3.5f));
    // A shoulder view at the bullet's right, opening out for the kill.
    public static readonly AnimationCurve EnemyRight = Curves.Smooth((0f, 0.6f), (0.45f, 0.9f), (1f, 2f));
    // Eyes on the bullet in flight, then settled on the aim point once it has struck.
    public static readonly AnimationCurve EnemyTarget = Curves.Smooth((0f, 0f), (0.35f, 0.1f), (0.5f, 1f), (1f, 1f));
    // Slowest at the impact, then speeding back up so play resumes without a jolt.
    public static readonly AnimationCurve EnemyTimescale = Curves.Smooth((0f, 0.25f), (0.45f, 0.18f), (0.6f, 0.3f), (1f, 0.6f));
    // Game seconds on the body after the hit: the ragdoll's fall reads, play is not held long.
    public const float EnemyTimeAfterKill = 0.3f;

    public static void RegisterAll()
    {
        AssetStore.RegisterTemplate(KillCameraAnimator.PrefabPath, BuildBulletCamera);
        AssetStore.RegisterTemplate(KillEnemyCameraAnimator.PrefabPath, BuildEnemyCamera);
    }

    private static SceneObject BuildBulletCamera()
    {
        // Built inactive, so the camera wakes with its curves set.
        var root = new SceneObject("KillCameraAnimator");
        root.SetActive(false);
        var camera = root.AddComponent<KillCameraAnimator>();
        camera.ForwardCurve = BulletForward;
        camera.LeftCurve = BulletLeft;
        camera.LookAtCurve = BulletLookAt;
        camera.LookAtCurveShield = BulletLookAtShield;
        camera.TimescaleCurve = BulletTimescale;
        camera.TimescaleCurveShield = BulletTimescaleShield;
        root.SetActive(true);
        return root;
    }

    private static SceneObject BuildEnemyCamera()
    {
        var root = new SceneObject("KillEnemyCameraAnimator");
        root.SetActive(false);
        var camera = root.AddComponent<KillEnemyCameraAnimator>();
        camera.ForwardCurve = EnemyForward;
        camera.RightCurve = EnemyRight;
        camera.TargetCurve = EnemyTarget;
        camera.TimescaleCurve = EnemyTimescale;
        camera.TimeAfterKill = EnemyTimeAfterKill;
        root.SetActive(true);
        return root;
    }
}
