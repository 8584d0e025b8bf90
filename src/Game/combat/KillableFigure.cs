/*
 * Builds the parts that turn a posed bone figure into a character that can be shot, and a simple
 * mark made of cubes. Equip finds bones by path below the figure's root, adds the animator and the
 * character component, then hands the component its bodies and colliders. That wiring has to be
 * finished before the character is first used, because its creation step runs once and reads the
 * health type and head collider then. Enemies also get weapon hands and a muzzle, hostages a sign
 * and colours.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Game.Configs.CustomizeScreenAdapters;
using Game.Ragdoll;

namespace Game;

/// <summary>
/// Makes a built figure killable: the character component wired to its bones and their ragdoll bodies,
/// its animator, the hand that holds the gun, and for a hostage its help sign and girl colours.
/// </summary>
public static class KillableFigure
{
    public const string BodyBone = "Hips";
    public const string TorsoBone = "Hips/Spine";
    public const string HeadBone = "Hips/Spine/Head";
    public const string GunHand = "Hips/Spine/RightUpperArm/RightLowerArm";
    public const string OffHand = "Hips/Spine/LeftUpperArm/LeftLowerArm";

    /// <summary>The template of the mark over an enemy about to shoot.</summary>
    public const string ExclamationMark = "Templates/Characters/ExclamationMark";

    /// <summary>A red exclamation mark: a bar over a dot, in the ignore-ray-cast layer so shots pass it.</summary>
    public static SceneObject BuildExclamationMark()
    {
        var mark = new SceneObject("ExclamationMark") { Layer = Layers.IgnoreRaycast };
        var red = new Color(0.95f, 0.15f, 0.1f);
        // Sizes are full extents for a unit cube: the bar spans y 0.07 to 0.37 and the dot -0.05
        // to 0.05, which leaves a gap of 0.02 between them.
        foreach (var (name, y, size) in new[] { ("Bar", 0.22f, new Vector3(0.1f, 0.3f, 0.1f)), ("Dot", 0f, new Vector3(0.1f, 0.1f, 0.1f)) })
        {
            var part = new SceneObject(name) { Layer = Layers.IgnoreRaycast };
            part.Transform.SetParent(mark.Transform, false);
            part.Transform.LocalPosition = new Vector3(0f, y, 0f);
            part.Transform.LocalScale = size;
            var renderer = part.AddComponent<MeshRenderer>();
            renderer.Mesh = PrimitiveMesh.Cube;
            renderer.Color = red;
        }
        return mark;
    }

    /// <summary>
    /// Expects the bones to carry their rigid bodies and colliders already. A missing bone or
    /// component is passed on as null instead of failing here. Call it once per figure, since each
    /// call adds another holder, animator and character.
    /// </summary>
    public static T Equip<T>(SceneObject figure, HealthType healthType) where T : KillableRagdoll, new()
    {
        var root = figure.Transform;
        var hips = root.Find(BodyBone);
        var torso = root.Find(TorsoBone);
        var head = root.Find(HeadBone);
        var bodyBody = hips?.SceneObject.GetComponent<Rigidbody>();
        var headBody = head?.SceneObject.GetComponent<Rigidbody>();

        // Skin parts go under a holder of their own, so a look can scale the whole figure (the holder's parent).
        var skinParent = new SceneObject("Skin").Transform;
        skinParent.SetParent(root, false);
        skinParent.SceneObject.Layer = figure.Layer;
        var animator = figure.AddComponent<Animator>();
        // Compares the exact type, so a class derived from Hostage would get the enemy controller
        // although the pattern checks below still treat it as a hostage.
        animator.Controller = typeof(T) == typeof(Hostage) ? CharacterAnimations.Hostage : CharacterAnimations.Enemy;
        var character = figure.AddComponent<T>();
        // The body collider sits on the spine but its rigid body is the hips, so a killing torso
        // shot with impulse 10 pushes the hips with 7.5 and the head with 2.5.
        character.SetParts(
            animator: animator,
            bodyRigidBody: bodyBody,
            headRigidBody: headBody,
            headCollider: head?.SceneObject.GetComponent<Collider>(),
            bodyCollider: torso?.SceneObject.GetComponent<Collider>(),
            neckCollider: null,
            rendererObject: figure,
            skinParent: skinParent,
            skinRoot: hips);
        character.SetHealthType(healthType);

        if (character is Enemy enemy)
        {
            enemy.ExclamationMarkPrefab = ExclamationMark;
            // Missing hands are dropped, so the array can be shorter than two; the gun hand comes
            // first when it exists.
            enemy.WeaponParents = new[] { root.Find(GunHand), root.Find(OffHand) }.Where(t => t != null).Cast<Transform>().ToArray();
            var gun = root.Find(GunHand + "/Rifle");
            // A rifle that already has weapon data keeps its own shoot points.
            if (gun != null && gun.SceneObject.GetComponent<WeaponData>() == null)
            {
                var muzzle = new SceneObject("Muzzle").Transform;
                muzzle.SetParent(gun, false);
                muzzle.LocalPosition = new Vector3(0f, 0f, 0.48f);
                var data = gun.SceneObject.AddComponent<WeaponData>();
                data.ShootPoints = new[] { muzzle };
            }
        }
        if (character is Hostage hostage) EquipHostage(figure, hostage);
        return character;
    }

    private static void EquipHostage(SceneObject figure, Hostage hostage)
    {
        var banner = new SceneObject("HelpBanner");
        banner.Transform.SetParent(figure.Transform, false);
        banner.Transform.LocalPosition = new Vector3(0f, 2.25f, 0f);
        banner.Layer = Layers.IgnoreRaycast;
        var sign = new SceneObject("HelpBannerMesh");
        sign.Transform.SetParent(banner.Transform, false);
        // The scale sits on the child, so the banner object itself stays unscaled.
        sign.Transform.LocalScale = new Vector3(0.5f, 0.28f, 0.04f);
        var renderer = sign.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Cube;
        renderer.Color = new Color(0.98f, 0.82f, 0.15f);
        sign.Layer = Layers.IgnoreRaycast;
        hostage.HelpBanner = banner;

        var girl = figure.AddComponent<HostageSkinLink>();
        girl.Colors["HeadMesh"] = new Color(0.62f, 0.36f, 0.16f);
        girl.Colors["SpineMesh"] = new Color(0.9f, 0.45f, 0.6f);
        hostage.GirlSkin = girl;
    }
}
