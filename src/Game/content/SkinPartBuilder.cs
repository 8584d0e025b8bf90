using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Game.Configs.CustomizeScreenAdapters;

namespace Game.Content;

/// <summary>
/// Builds one skin part of primitives: pieces named after the figure's bones, each holding its shapes in
/// that bone's local space (the sizes of <see cref="Figures"/>), with a link that binds them to a wearer.
/// Shapes marked dressed take the part's material (an outfit set's colour, times their own shade).
/// </summary>
internal sealed class SkinPartBuilder
{
    // Where the figure's own shapes sit on their bones; a part's shapes are a little larger, so they cover them.
    public static readonly Vector3 HeadCentre = new(0f, 0.13f, 0f);
    public static readonly Vector3 TorsoCentre = new(0f, 0.22f, 0f);

    private readonly CharacterSkinLink _link;

    public SkinPartBuilder(string name)
    {
        Root = new SceneObject(name);
        _link = Root.AddComponent<CharacterSkinLink>();
    }

    public SceneObject Root { get; }

    /// <summary>A shape on a bone's piece; dressed shapes are tinted by the part's material.</summary>
    public MeshRenderer Add(string bone, PrimitiveMesh mesh, Vector3 at, Vector3 size, Color color, Vector3 euler = default, bool dressed = false)
    {
        var piece = Root.Transform.Find(bone);
        if (piece == null)
        {
            piece = new SceneObject(bone).Transform;
            piece.SetParent(Root.Transform, false);
        }
        var look = new SceneObject(bone + "Look").Transform;
        look.SetParent(piece, false);
        look.LocalPosition = at;
        look.LocalScale = size;
        look.LocalEulerAngles = euler;
        var renderer = look.SceneObject.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Color = color;
        if (dressed) _link.Renderers.Add(renderer);
        return renderer;
    }

    /// <summary>A dressed shape: white times the shade until the material tints it.</summary>
    public MeshRenderer Dressed(string bone, PrimitiveMesh mesh, Vector3 at, Vector3 size, float shade = 1f, Vector3 euler = default) =>
        Add(bone, mesh, at, size, new Color(shade, shade, shade), euler, dressed: true);

    /// <summary>The same shape on the left and the right bone, mirrored in x and in the roll.</summary>
    public void Pair(string bone, PrimitiveMesh mesh, Vector3 at, Vector3 size, Color color, Vector3 euler = default, bool dressed = false)
    {
        Add("Left" + bone, mesh, at with { X = -at.X }, size, color, euler with { Z = -euler.Z, Y = -euler.Y }, dressed);
        Add("Right" + bone, mesh, at, size, color, euler, dressed);
    }

    /// <summary>The same shape twice on one bone, mirrored in x and in the roll.</summary>
    public void Mirror(string bone, PrimitiveMesh mesh, Vector3 at, Vector3 size, Color color, Vector3 euler = default)
    {
        Add(bone, mesh, at with { X = -at.X }, size, color, euler with { Z = -euler.Z, Y = -euler.Y });
        Add(bone, mesh, at, size, color, euler);
    }

    public void DressedPair(string bone, PrimitiveMesh mesh, Vector3 at, Vector3 size, float shade = 1f) =>
        Pair(bone, mesh, at, size, new Color(shade, shade, shade), dressed: true);

    // The usual cover of each bone, sized over the figure's own shapes.

    public void Skull(Color color) => Add("Head", PrimitiveMesh.Sphere, HeadCentre, new Vector3(0.245f, 0.265f, 0.245f), color);

    public void Neck(Color color) => Add("Head", PrimitiveMesh.Cube, new Vector3(0f, 0.01f, 0f), new Vector3(0.11f, 0.08f, 0.11f), color);

    public void Eyes(Color color, float z = 0.112f, float size = 0.034f, float apart = 0.05f, float y = 0.155f)
    {
        Add("Head", PrimitiveMesh.Cube, new Vector3(-apart, y, z), new Vector3(size, size, 0.02f), color);
        Add("Head", PrimitiveMesh.Cube, new Vector3(apart, y, z), new Vector3(size, size, 0.02f), color);
    }

    public MeshRenderer Torso(Color color, float width = 1f, bool dressed = false) =>
        Add("Spine", PrimitiveMesh.Cube, TorsoCentre, new Vector3(0.42f * width, 0.475f, 0.26f * width), color, dressed: dressed);

    public void UpperArms(Color color, float thickness = 1f, bool dressed = false) =>
        Pair("UpperArm", PrimitiveMesh.Capsule, new Vector3(0f, -0.15f, 0f), new Vector3(0.125f * thickness, 0.165f, 0.125f * thickness), color, dressed: dressed);

    public void LowerArms(Color color, float thickness = 1f, bool dressed = false) =>
        Pair("LowerArm", PrimitiveMesh.Capsule, new Vector3(0f, -0.13f, 0f), new Vector3(0.1f * thickness, 0.145f, 0.1f * thickness), color, dressed: dressed);

    public void Hands(Color color, float size = 0.1f) =>
        Pair("LowerArm", PrimitiveMesh.Sphere, new Vector3(0f, -0.29f, 0f), new Vector3(size), color);

    public void Pelvis(Color color, bool dressed = false) =>
        Add("Hips", PrimitiveMesh.Cube, new Vector3(0f, 0.05f, 0f), new Vector3(0.36f, 0.215f, 0.24f), color, dressed: dressed);

    public void UpperLegs(Color color, float thickness = 1f, bool dressed = false) =>
        Pair("UpperLeg", PrimitiveMesh.Capsule, new Vector3(0f, -0.22f, 0f), new Vector3(0.165f * thickness, 0.235f, 0.165f * thickness), color, dressed: dressed);

    public void LowerLegs(Color color, float thickness = 1f, bool dressed = false) =>
        Pair("LowerLeg", PrimitiveMesh.Capsule, new Vector3(0f, -0.21f, 0f), new Vector3(0.135f * thickness, 0.225f, 0.135f * thickness), color, dressed: dressed);

    public void Boots(Color color, float height = 0.095f) =>
        Pair("LowerLeg", PrimitiveMesh.Cube, new Vector3(0f, -0.455f, 0.05f), new Vector3(0.135f, height, 0.265f), color);
}
