using System.Numerics;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;

namespace Game.Content;

/// <summary>
/// The player's shield: a sphere on the shield layer that enemy shots are tested against, and a glowing
/// plate that stands between the player and the shooter while the shield is up.
/// </summary>
public static class ShieldTemplate
{
    public const string Path = "Templates/Boosters/Shield";

    // Covers the figure from the hips up, so a shot at the head or the body meets it first.
    public const float Radius = 1.1f;

    // The plate's place in front of the centre, toward the shooter, and its size: wide enough to hide the figure from the shot.
    private const float _plateDistance = 0.8f;
    private static readonly Vector3 _plateSize = new(1.25f, 1.25f, 0.2f);
    private static readonly Color _plateColor = new(0.35f, 0.8f, 1f, 0.4f);
    private static readonly Color _rimColor = new(0.75f, 0.95f, 1f, 0.7f);

    public static void Register() => AssetStore.RegisterTemplate(Path, Build);

    public static SceneObject Build()
    {
        var root = new SceneObject("Shield");
        root.SetActive(false);
        root.Layer = Layers.Shield;
        var sphere = root.AddComponent<SphereCollider>();
        sphere.Radius = Radius;
        sphere.IsTrigger = true;

        var plate = new SceneObject("Plate");
        plate.Layer = Layers.Shield;
        plate.Transform.SetParent(root.Transform, false);
        plate.Transform.LocalPosition = new Vector3(0f, 0f, _plateDistance);
        plate.Transform.LocalScale = Vector3.Zero;
        Look(plate, "Glow", Vector3.One, _plateColor);
        Look(plate, "Rim", new Vector3(1.15f, 1.15f, 0.5f), _rimColor with { A = 0.35f });
        Look(plate, "Core", new Vector3(0.3f, 0.3f, 1.2f), _rimColor);

        var animator = root.AddComponent<Animator>();
        animator.Controller = Controller();
        var shield = root.AddComponent<ShieldBooster>();
        shield.ShieldCollider = sphere;
        shield.Animator = animator;
        root.SetActive(true);
        return root;
    }

    private static void Look(SceneObject parent, string name, Vector3 scale, Color color)
    {
        var look = new SceneObject(name);
        look.Layer = Layers.Shield;
        look.Transform.SetParent(parent.Transform, false);
        look.Transform.LocalScale = new Vector3(_plateSize.X * scale.X, _plateSize.Y * scale.Y, _plateSize.Z * scale.Z);
        var renderer = look.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Sphere;
        renderer.SharedMaterial = new Material(ShaderKind.Unlit, Color.White, transparent: true);
        renderer.Color = color;
    }

    // "Start" flashes the shield once as the level begins; "Show" raises it until "Stop" lowers it.
    private static AnimatorController Controller()
    {
        var hidden = new AnimationClip("Hidden", 0.1f).Vector("Plate", AnimatedProperty.LocalScale, (0f, Vector3.Zero), (0.1f, Vector3.Zero));
        var start = new AnimationClip("Start", 0.9f)
            .Vector("Plate", AnimatedProperty.LocalScale, (0f, Vector3.Zero), (0.2f, new Vector3(1.1f)), (0.6f, Vector3.One), (0.9f, Vector3.Zero));
        var show = new AnimationClip("Show", 0.12f).Vector("Plate", AnimatedProperty.LocalScale, (0f, new Vector3(0.3f)), (0.12f, new Vector3(1.05f)));
        var shown = new AnimationClip("Shown", 0.5f)
            .Vector("Plate", AnimatedProperty.LocalScale, (0f, new Vector3(1.05f)), (0.25f, new Vector3(0.97f)), (0.5f, new Vector3(1.05f)));
        var stop = new AnimationClip("Stop", 0.2f).Vector("Plate", AnimatedProperty.LocalScale, (0f, Vector3.One), (0.2f, Vector3.Zero));
        var c = new AnimatorController("Shield").Trigger("Start").Trigger("Show").Trigger("Stop");
        c.AddState("Hidden", hidden, loop: true);
        c.AddState("Start", start).TransitionTo("Hidden").AtExitTime();
        c.AddState("Show", show).TransitionTo("Shown").AtExitTime();
        c.AddState("Shown", shown, loop: true);
        c.AddState("Stop", stop).TransitionTo("Hidden").AtExitTime();
        c.FromAnyState("Start").When("Start");
        c.FromAnyState("Show").When("Show");
        c.FromAnyState("Stop").When("Stop");
        return c;
    }
}
