using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;

namespace Game.Content;

/// <summary>
/// Human figures of primitive parts on a named skeleton, about 1.8 units tall with the feet at the origin.
/// Each bone is an unscaled joint with its collider; its look is a scaled child, so bones can be posed and
/// later driven as a ragdoll without stretching their children.
/// </summary>
public static class Figures
{
    /// <summary>Height of a standing figure.</summary>
    public const float Height = 1.8f;

    /// <summary>The bone names, parents before children.</summary>
    public static readonly string[] Bones =
    {
        "Hips", "Spine", "Head",
        "LeftUpperArm", "LeftLowerArm", "RightUpperArm", "RightLowerArm",
        "LeftUpperLeg", "LeftLowerLeg", "RightUpperLeg", "RightLowerLeg",
    };

    /// <summary>Colours of one figure's clothes and skin.</summary>
    public readonly record struct Outfit(Color Skin, Color Shirt, Color Trousers, Color Head);

    /// <summary>How the arms are held: forward for aiming, up for a hostage.</summary>
    public enum ArmPose { Aim, HandsUp }

    /// <summary>Builds a figure under a new root with the layer and tag on the root and every part.</summary>
    public static SceneObject Build(string name, int layer, string tag, Outfit outfit, ArmPose pose)
    {
        var root = new SceneObject(name);
        var hips = Bone(root.Transform, "Hips", new Vector3(0f, 0.95f, 0f), Vector3.Zero);
        Part(hips, PrimitiveMesh.Cube, new Vector3(0f, 0.05f, 0f), new Vector3(0.34f, 0.2f, 0.22f), outfit.Trousers);

        var spine = Bone(hips, "Spine", new Vector3(0f, 0.15f, 0f), Vector3.Zero);
        Part(spine, PrimitiveMesh.Cube, new Vector3(0f, 0.22f, 0f), new Vector3(0.4f, 0.46f, 0.24f), outfit.Shirt);

        var head = Bone(spine, "Head", new Vector3(0f, 0.5f, 0f), Vector3.Zero);
        Part(head, PrimitiveMesh.Sphere, new Vector3(0f, 0.13f, 0f), new Vector3(0.23f, 0.25f, 0.23f), outfit.Head);
        Part(head, PrimitiveMesh.Cube, new Vector3(0f, 0.0f, 0f), new Vector3(0.1f, 0.06f, 0.1f), outfit.Skin);

        // Arms hang from the shoulders; a pose turns the upper arm and bends the elbow.
        var (upper, lower) = pose == ArmPose.Aim
            ? (new Vector3(-80f, 0f, 0f), new Vector3(-10f, 0f, 0f))
            : (new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 0f));
        foreach (var side in new[] { -1f, 1f })
        {
            var prefix = side < 0 ? "Left" : "Right";
            var armUpper = pose == ArmPose.HandsUp ? new Vector3(0f, 0f, side * 160f) : upper + new Vector3(0f, side * -12f, 0f);
            var upperArm = Bone(spine, prefix + "UpperArm", new Vector3(side * 0.26f, 0.4f, 0f), armUpper);
            Part(upperArm, PrimitiveMesh.Capsule, new Vector3(0f, -0.15f, 0f), new Vector3(0.11f, 0.16f, 0.11f), outfit.Shirt);
            var lowerArm = Bone(upperArm, prefix + "LowerArm", new Vector3(0f, -0.3f, 0f), lower);
            Part(lowerArm, PrimitiveMesh.Capsule, new Vector3(0f, -0.13f, 0f), new Vector3(0.09f, 0.14f, 0.09f), outfit.Shirt);
            Part(lowerArm, PrimitiveMesh.Sphere, new Vector3(0f, -0.29f, 0f), new Vector3(0.09f), outfit.Skin);

            var upperLeg = Bone(hips, prefix + "UpperLeg", new Vector3(side * 0.1f, -0.02f, 0f), Vector3.Zero);
            Part(upperLeg, PrimitiveMesh.Capsule, new Vector3(0f, -0.22f, 0f), new Vector3(0.15f, 0.23f, 0.15f), outfit.Trousers);
            var lowerLeg = Bone(upperLeg, prefix + "LowerLeg", new Vector3(0f, -0.45f, 0f), Vector3.Zero);
            Part(lowerLeg, PrimitiveMesh.Capsule, new Vector3(0f, -0.21f, 0f), new Vector3(0.12f, 0.22f, 0.12f), outfit.Trousers);
            Part(lowerLeg, PrimitiveMesh.Cube, new Vector3(0f, -0.46f, 0.05f), new Vector3(0.12f, 0.08f, 0.24f), Color.FromBytes(40, 34, 30));
        }

        SetLayerAndTag(root.Transform, layer, tag);
        RecordLook(root);
        FigureRagdoll.Attach(root);
        return root;
    }

    // The body look is what a skin dresses over; what the figure is given later (a gun) is not part of it.
    private static void RecordLook(SceneObject root)
    {
        var look = root.AddComponent<Game.Ragdoll.FigureLook>();
        foreach (var name in Bones)
        {
            var bone = root.Transform.FindDeep(name);
            if (bone == null) continue;
            foreach (var child in bone.Children)
                if (child.Name == name + "Mesh" && child.SceneObject.GetComponent<MeshRenderer>() is { } renderer) look.Add(name, renderer);
        }
    }

    /// <summary>A rifle held in the right hand, pointing forward.</summary>
    public static void AddRifle(SceneObject figure)
    {
        var hand = figure.Transform.Find("Hips/Spine/RightUpperArm/RightLowerArm");
        if (hand == null) return;
        var gun = new SceneObject("Rifle");
        gun.Transform.SetParent(hand, false);
        gun.Transform.LocalPosition = new Vector3(0f, -0.28f, 0f);
        gun.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        var dark = Color.FromBytes(35, 35, 38);
        Part(gun.Transform, PrimitiveMesh.Cube, new Vector3(0f, 0f, 0.15f), new Vector3(0.06f, 0.1f, 0.6f), dark);
        Part(gun.Transform, PrimitiveMesh.Cube, new Vector3(0f, -0.08f, 0.05f), new Vector3(0.05f, 0.14f, 0.06f), dark);
        gun.Layer = figure.Layer;
    }

    private static Transform Bone(Transform parent, string name, Vector3 position, Vector3 euler)
    {
        var bone = new SceneObject(name).Transform;
        bone.SetParent(parent, false);
        bone.LocalPosition = position;
        bone.LocalEulerAngles = euler;
        return bone;
    }

    // The first look part of a bone also gives the bone its collider, fitted to that part.
    private static void Part(Transform bone, PrimitiveMesh mesh, Vector3 offset, Vector3 size, Color color)
    {
        var look = new SceneObject(bone.SceneObject.Name + "Mesh").Transform;
        look.SetParent(bone, false);
        look.LocalPosition = offset;
        look.LocalScale = size;
        var renderer = look.SceneObject.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Color = color;
        if (bone.SceneObject.GetComponent<Collider>() != null || !Bones.Contains(bone.SceneObject.Name)) return;
        if (mesh == PrimitiveMesh.Capsule)
        {
            var capsule = bone.SceneObject.AddComponent<CapsuleCollider>();
            capsule.Center = offset;
            capsule.Radius = size.X / 2f;
            capsule.Height = size.Y * 2f;
        }
        else
        {
            var box = bone.SceneObject.AddComponent<BoxCollider>();
            box.Center = offset;
            box.Size = size;
        }
    }

    private static void SetLayerAndTag(Transform t, int layer, string tag)
    {
        t.SceneObject.Layer = layer;
        t.SceneObject.Tag = tag;
        foreach (var child in t.Children) SetLayerAndTag(child, layer, tag);
    }
}
