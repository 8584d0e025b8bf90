/*
 * Registers builders for the health bar and the hit number under their asset paths, so it has to
 * run before either path is looked up. Each builder assembles a small object tree and hands its
 * component the parts it works on. All the objects sit on the IgnoreRaycast layer, outside the
 * masks the bullets cast with.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;

namespace Game.DamageSystem;

/// <summary>The pool's prototypes of the health bar and the hit number.</summary>
public static class DamageDisplayTemplates
{
    public const string HealthBarPath = "Pool/EnemyHealthBar";
    public const string HitValuePath = "Pool/EnemyHitValue";

    public static void RegisterAll()
    {
        // Passes the method itself, so nothing is built at this point.
        AssetStore.RegisterTemplate(HealthBarPath, BuildHealthBar);
        AssetStore.RegisterTemplate(HitValuePath, BuildHitValue);
    }

    // A dark frame behind a red bar that the fill shader empties from the right.
    private static SceneObject BuildHealthBar()
    {
        var root = new SceneObject("EnemyHealthBar") { Layer = Layers.IgnoreRaycast };
        // HealthBar turns its forward axis away from the camera, so a positive Z puts the frame
        // behind the fill. It shows as a border 0.03 wide at the sides.
        Quad(root, "Frame", new Vector3(0f, 0f, 0.01f), new Vector3(0.66f, 0.12f, 0.01f), new Color(0.1f, 0.1f, 0.1f), null);
        // The one part with its own material, since HealthBar writes the fill value to this
        // renderer.
        var fill = Quad(root, "Fill", Vector3.Zero, new Vector3(0.6f, 0.07f, 0.012f), Color.White, new Material(ShaderKind.Fill, new Color(0.9f, 0.12f, 0.1f)));
        var badge = Quad(root, "Level", new Vector3(-0.4f, 0f, 0f), new Vector3(0.12f, 0.12f, 0.012f), new Color(0.95f, 0.75f, 0.1f), null);
        var bar = root.AddComponent<HealthBar>();
        bar.Renderer = fill;
        // Keeps a sliver visible at zero health; half health shows 0.04 + 0.96 * 0.5 = 0.52.
        bar.MinValue = 0.04f;
        bar.Level = badge.SceneObject;
        return root;
    }

    private static SceneObject BuildHitValue()
    {
        var root = new SceneObject("EnemyHitValue") { Layer = Layers.IgnoreRaycast };
        var inner = new SceneObject("Number") { Layer = Layers.IgnoreRaycast };
        inner.Transform.SetParent(root.Transform, false);
        var label = inner.AddComponent<ScreenText>();
        label.FontSize = 30f;
        label.Color = new Color(1f, 0.85f, 0.2f);
        var number = root.AddComponent<HitValueObject>();
        number.TargetTransform = inner.Transform;
        number.Label = label;
        // The curve's keys stay at 1 until 0.6, then drop to 0 at 1.
        number.SetRanges(0.6f, 0.8f, 55f, 80f, 1.6f, 2.4f, -5f, -3.5f,
            new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.6f, 1f), new Keyframe(1f, 0f)));
        return root;
    }

    /// <summary>
    /// Flattens a cube into a thin plate through the Z of its size. The position and scale are set
    /// after parenting, so they count relative to the parent.
    /// </summary>
    private static MeshRenderer Quad(SceneObject parent, string name, Vector3 position, Vector3 size, Color color, Material? material)
    {
        var part = new SceneObject(name) { Layer = Layers.IgnoreRaycast };
        part.Transform.SetParent(parent.Transform, false);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = size;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Cube;
        renderer.Color = color;
        renderer.SharedMaterial = material;
        return renderer;
    }
}
