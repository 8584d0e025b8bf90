/*
 * Builds the animator controllers for the enemy and the hostage in code, from keyed local Euler
 * angles on named bones. The first read of a property builds its controller and stores it in a
 * static field, and later reads get that same object. For the enemy, the parameters are declared
 * first, then the clips are made, then the states are joined by exit times and triggers. Clips
 * meet at shared arm poses, so changing one pose moves the ends of several clips at once. The
 * hostage needs no parameters, as its single state loops.
 */
using System.Numerics;
using Engine.Animation;
using Game.Ragdoll;

namespace Game;

/// <summary>
/// The figures' animator controllers, as procedural clips on the arm and spine bones: an enemy idles
/// with its gun low, raises it to aim, kicks back on each shot and reels when stunned; a hostage holds its
/// hands up and sways.
/// </summary>
public static class CharacterAnimations
{
    /// <summary>
    /// Slash-separated bone paths that tell each clip track which transform to turn. They have to
    /// match the bone names in the figure's hierarchy, and a forearm is reached through its upper
    /// arm.
    /// </summary>
    private const string Spine = "Hips/Spine";
    private const string Head = "Hips/Spine/Head";
    private const string RightArm = "Hips/Spine/RightUpperArm";
    private const string LeftArm = "Hips/Spine/LeftUpperArm";
    private const string RightForearm = "Hips/Spine/RightUpperArm/RightLowerArm";
    private const string LeftForearm = "Hips/Spine/LeftUpperArm/LeftLowerArm";

    /// <summary>
    /// Arm poses in degrees, shared so that one clip can end where the next begins. The aim poses
    /// mirror each other in Y (12 and -12), while the low poses differ a little between the arms.
    /// </summary>
    private static readonly Vector3 RightAim = new(-80f, 12f, 0f);
    private static readonly Vector3 LeftAim = new(-80f, -12f, 0f);
    private static readonly Vector3 RightLow = new(-35f, 18f, 0f);
    private static readonly Vector3 LeftLow = new(-30f, -22f, 0f);
    private static readonly Vector3 Elbow = new(-10f, 0f, 0f);

    // Shared and read-only once built; every figure's animator plays the same states.
    private static AnimatorController? enemy;
    private static AnimatorController? hostage;

    public static AnimatorController Enemy => enemy ??= BuildEnemy();

    public static AnimatorController Hostage => hostage ??= BuildHostage();

    private static AnimatorController BuildEnemy()
    {
        var c = new AnimatorController("Enemy")
            .Trigger(Ragdoll.Enemy.ShootTrigger).Trigger(Ragdoll.Enemy.AimTrigger)
            .Trigger(Ragdoll.Enemy.IdleTrigger).Trigger(Ragdoll.Enemy.StunTrigger)
            .Float(Ragdoll.Enemy.IdleBlend).Float(Ragdoll.Enemy.AimShootBlend).Float(Ragdoll.Enemy.AfterShootBlend);

        // First and last keys are equal, so the loop closes without a jump. Only the spine moves,
        // leaning 3 degrees by 1.2 s and back by 2.4 s; the arm tracks hold one pose.
        var idle = new AnimationClip("EnemyIdle", 2.4f)
            .Vector(Spine, AnimatedProperty.LocalEulerAngles, (0f, Vector3.Zero), (1.2f, new Vector3(3f, 0f, 0f)), (2.4f, Vector3.Zero))
            .Vector(RightArm, AnimatedProperty.LocalEulerAngles, (0f, RightLow), (2.4f, RightLow))
            .Vector(LeftArm, AnimatedProperty.LocalEulerAngles, (0f, LeftLow), (2.4f, LeftLow))
            .Vector(RightForearm, AnimatedProperty.LocalEulerAngles, (0f, new Vector3(-45f, 0f, 0f)), (2.4f, new Vector3(-45f, 0f, 0f)));
        // Raises the arms from the low pose to the aim pose: the right arm's X goes from -35 to
        // -80 in 0.15 s while its forearm opens from -45 to -10. The last keys must equal the pose
        // held in the next clip.
        var aim = new AnimationClip("EnemyAim", 0.15f)
            .Vector(Spine, AnimatedProperty.LocalEulerAngles, (0f, Vector3.Zero), (0.15f, Vector3.Zero))
            .Vector(RightArm, AnimatedProperty.LocalEulerAngles, (0f, RightLow), (0.15f, RightAim))
            .Vector(LeftArm, AnimatedProperty.LocalEulerAngles, (0f, LeftLow), (0.15f, LeftAim))
            .Vector(RightForearm, AnimatedProperty.LocalEulerAngles, (0f, new Vector3(-45f, 0f, 0f)), (0.15f, Elbow));
        var holdAim = new AnimationClip("EnemyHoldAim", 1f)
            .Vector(RightArm, AnimatedProperty.LocalEulerAngles, (0f, RightAim), (1f, RightAim))
            .Vector(LeftArm, AnimatedProperty.LocalEulerAngles, (0f, LeftAim), (1f, LeftAim))
            .Vector(RightForearm, AnimatedProperty.LocalEulerAngles, (0f, Elbow), (1f, Elbow));
        // The kick peaks at 0.05 s, where the right arm's X is -80 - 14 = -94, and is back at -80
        // by 0.25 s. Ending on the aim pose lets HoldAim take over smoothly.
        var shoot = new AnimationClip("EnemyShoot", 0.25f)
            .Vector(Spine, AnimatedProperty.LocalEulerAngles, (0f, Vector3.Zero), (0.05f, new Vector3(-6f, 0f, 0f)), (0.25f, Vector3.Zero))
            .Vector(RightArm, AnimatedProperty.LocalEulerAngles, (0f, RightAim), (0.05f, RightAim + new Vector3(-14f, 0f, 0f)), (0.25f, RightAim))
            .Vector(LeftArm, AnimatedProperty.LocalEulerAngles, (0f, LeftAim), (0.05f, LeftAim + new Vector3(-14f, 0f, 0f)), (0.25f, LeftAim));
        // Starts from the aim pose, throws the arms apart and ends with them in idle's low pose,
        // the spine still slightly bent.
        var stun = new AnimationClip("EnemyStun", 0.5f)
            .Vector(Spine, AnimatedProperty.LocalEulerAngles, (0f, Vector3.Zero), (0.12f, new Vector3(-18f, 0f, 8f)), (0.5f, new Vector3(-4f, 0f, 2f)))
            .Vector(Head, AnimatedProperty.LocalEulerAngles, (0f, Vector3.Zero), (0.12f, new Vector3(-20f, 0f, 0f)), (0.5f, Vector3.Zero))
            .Vector(RightArm, AnimatedProperty.LocalEulerAngles, (0f, RightAim), (0.15f, new Vector3(-20f, 30f, 0f)), (0.5f, RightLow))
            .Vector(LeftArm, AnimatedProperty.LocalEulerAngles, (0f, LeftAim), (0.15f, new Vector3(-10f, -35f, 0f)), (0.5f, LeftLow));

        c.AddState("Idle", idle, loop: true);
        c.AddState("Aim", aim).TransitionTo("HoldAim").AtExitTime();
        c.AddState("HoldAim", holdAim, loop: true);
        c.AddState("Shoot", shoot).TransitionTo("HoldAim").AtExitTime();
        // Neither loops nor gets an exit-time transition, unlike Aim and Shoot, so the figure
        // leaves the reel through one of the triggers below.
        c.AddState("Stun", stun);
        // These transitions start from any state, so a shot can interrupt idling without an aim
        // first; the Shoot clip itself starts with the arms already raised.
        c.FromAnyState("Aim").When(Ragdoll.Enemy.AimTrigger);
        c.FromAnyState("Shoot").When(Ragdoll.Enemy.ShootTrigger);
        c.FromAnyState("Idle").When(Ragdoll.Enemy.IdleTrigger);
        c.FromAnyState("Stun").When(Ragdoll.Enemy.StunTrigger);
        c.DefaultState = "Idle";
        return c;
    }

    private static AnimatorController BuildHostage()
    {
        var c = new AnimatorController("Hostage");
        // Sways the spine between -3 and 3 degrees about Z over 1.6 s while the raised arms dip
        // from 160 to 150 and return. The left arm uses the opposite sign, and equal end keys
        // close the loop.
        var up = new AnimationClip("HostageHandsUp", 1.6f)
            .Vector(Spine, AnimatedProperty.LocalEulerAngles, (0f, new Vector3(0f, 0f, -3f)), (0.8f, new Vector3(0f, 0f, 3f)), (1.6f, new Vector3(0f, 0f, -3f)))
            .Vector(RightArm, AnimatedProperty.LocalEulerAngles, (0f, new Vector3(0f, 0f, 160f)), (0.8f, new Vector3(0f, 0f, 150f)), (1.6f, new Vector3(0f, 0f, 160f)))
            .Vector(LeftArm, AnimatedProperty.LocalEulerAngles, (0f, new Vector3(0f, 0f, -160f)), (0.8f, new Vector3(0f, 0f, -150f)), (1.6f, new Vector3(0f, 0f, -160f)));
        c.AddState("HandsUp", up, loop: true);
        return c;
    }
}
