using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;
using Game.ChunkElements;

namespace Game.Content;

/// <summary>
/// Loose props and wall decor the chunks scatter about: a chair that wakes with its chunk, is pushed by
/// shots and thrown by blasts, and a picture that a shot knocks off the wall or a blast blows away. Both
/// lie on the interactive soft layer, so they never stop a bullet or hide an enemy.
/// </summary>
public static class PropTemplates
{
    public const string Chair = "Templates/Props/Chair";
    public const string Picture = "Templates/Props/Picture";

    public static readonly string[] All = { Chair, Picture };

    private static readonly Color _wood = new(0.5f, 0.33f, 0.2f);

    public static void RegisterAll()
    {
        AssetStore.RegisterTemplate(Chair, BuildChair);
        AssetStore.RegisterTemplate(Picture, BuildPicture);
    }

    // Seat, back and four legs, 0.9 m tall, standing on its origin.
    private static SceneObject BuildChair()
    {
        var root = new SceneObject("Chair") { Layer = Layers.SoftCustomInteraction };
        Box(root, new Vector3(0f, 0.45f, 0f), new Vector3(0.45f, 0.06f, 0.45f), _wood);
        Box(root, new Vector3(0f, 0.7f, -0.2f), new Vector3(0.45f, 0.45f, 0.05f), _wood);
        foreach (var x in new[] { -0.19f, 0.19f })
        foreach (var z in new[] { -0.19f, 0.19f })
            Box(root, new Vector3(x, 0.21f, z), new Vector3(0.05f, 0.42f, 0.05f), _wood * 0.8f);
        var box = root.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.45f, 0f);
        box.Size = new Vector3(0.45f, 0.9f, 0.45f);
        root.AddComponent<Rigidbody>().Mass = 8f;
        root.AddComponent<ActivatedRigidbody>();
        root.AddComponent<HitAbsorber>();
        return root;
    }

    // A framed picture whose back rests on its origin, facing +Z.
    private static SceneObject BuildPicture()
    {
        var root = new SceneObject("Picture") { Layer = Layers.SoftCustomInteraction, Tag = Tags.ITargetExplosion };
        Box(root, new Vector3(0f, 0f, 0.02f), new Vector3(0.8f, 0.6f, 0.04f), new Color(0.35f, 0.25f, 0.15f));
        Box(root, new Vector3(0f, 0f, 0.045f), new Vector3(0.68f, 0.48f, 0.01f), new Color(0.35f, 0.55f, 0.7f));
        var box = root.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0f, 0.025f);
        box.Size = new Vector3(0.8f, 0.6f, 0.05f);
        var body = root.AddComponent<Rigidbody>();
        // Heavy for its size: a blast's whole force lands on it as one push, which must not fling it out of sight.
        body.Mass = 150f;
        body.IsKinematic = true;
        body.UseGravity = false;
        root.AddComponent<WallDecor>();
        return root;
    }

    private static void Box(SceneObject parent, Vector3 centre, Vector3 size, Color color)
    {
        var child = new SceneObject("Part") { Layer = parent.Layer, Tag = parent.Tag };
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = centre;
        child.Transform.LocalScale = size;
        var renderer = child.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Cube;
        renderer.Color = color;
    }
}
