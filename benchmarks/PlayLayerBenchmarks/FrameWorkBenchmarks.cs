/*
 * Measures four kinds of scene work, each on its own objects or its own use of them. Setup builds
 * everything under one host: figures with a shared animator controller, a chain of nested links,
 * and a level tree with a few marked parts. The benchmarks then call the animators and transforms
 * directly, so no host step, and no physics, falls inside a measurement. The figures' bones serve
 * two benchmarks, the animation and the rewriting of an unchanged pose.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Animation;
using Engine.Hosting;
using Engine.Scene;

namespace PlayLayerBenchmarks;

/// <summary>
/// The scene work of a frame outside physics: twenty figures animated bone by bone, the world matrices of
/// a deep chain asked for after its root moved, the same pose written again, and the enemies of a built
/// level gathered from its tree.
/// </summary>
[MemoryDiagnoser]
public class FrameWorkBenchmarks
{
    private const int Figures = 20;
    /// <summary>
    /// Parents must come before their children, because Setup finds each bone's parent by path
    /// among those already made.
    /// </summary>
    private static readonly string[] Bones = ["Hips", "Hips/Spine", "Hips/Spine/Head", "Hips/Spine/LeftArm", "Hips/Spine/LeftArm/LeftHand",
        "Hips/Spine/RightArm", "Hips/Spine/RightArm/RightHand", "Hips/LeftLeg", "Hips/LeftLeg/LeftFoot", "Hips/RightLeg", "Hips/RightLeg/RightFoot"];

    /// <summary>
    /// An empty component that only gives the tree search something to find.
    /// </summary>
    private sealed class Mark : Component { }

    private readonly List<Animator> _animators = new();
    private Transform _chainRoot = null!;
    private Transform _chainLeaf = null!;
    /// <summary>
    /// The bones of all figures in one list, 20 * 11 = 220.
    /// </summary>
    private readonly List<Transform> _bones = new();
    private SceneObject _level = null!;
    private bool _flip;

    [GlobalSetup]
    public void Setup()
    {
        GameHost.ResetAll();
        Log.Sink = null;
        var host = new GameHost(new HeadlessPlatform(1f / 60f));

        var walk = new AnimationClip("Walk", 1f);
        var breathe = new AnimationClip("Breathe", 2f);
        foreach (var bone in Bones)
        {
            // The first and last keys are equal, so the looping walk has no jump where it starts
            // over.
            walk.Vector(bone, AnimatedProperty.LocalEulerAngles, (0f, new Vector3(0f, 0f, 0f)), (0.5f, new Vector3(20f, 5f, 0f)), (1f, Vector3.Zero));
            breathe.Vector(bone, AnimatedProperty.LocalEulerAngles, (0f, Vector3.Zero), (2f, new Vector3(3f, 0f, 0f)));
        }
        walk.Vector("Hips", AnimatedProperty.LocalPosition, (0f, new Vector3(0f, 1f, 0f)), (0.5f, new Vector3(0f, 1.05f, 0f)), (1f, new Vector3(0f, 1f, 0f)));
        // The defaults already meet both conditions for going from Breathe to Walk: walking is
        // true and speed 1 is above 0.5. Nothing here changes them or fires hit.
        var controller = new AnimatorController("Figure").Trigger("hit").Bool("walking", true).Float("speed", 1f);
        controller.AddState("Breathe", breathe, loop: true).TransitionTo("Walk").When("walking").When("speed", ConditionMode.Greater, 0.5f);
        controller.AddState("Walk", walk, loop: true).TransitionTo("Breathe").When("walking", ConditionMode.IfNot);
        controller.FromAnyState("Breathe").When("hit");
        for (var f = 0; f < Figures; f++)
        {
            var root = new SceneObject("Figure" + f);
            foreach (var path in Bones)
            {
                // "Hips/Spine/Head" splits into the parent path "Hips/Spine" and the name "Head";
                // "Hips" has no slash and hangs from the figure's root.
                var slash = path.LastIndexOf('/');
                var parent = slash < 0 ? root.Transform : root.Transform.Find(path[..slash])!;
                var bone = new SceneObject(path[(slash + 1)..]);
                bone.Transform.SetParent(parent, false);
                _bones.Add(bone.Transform);
            }
            var animator = root.AddComponent<Animator>();
            animator.Controller = controller;
            _animators.Add(animator);
        }

        _chainRoot = new SceneObject("Chain").Transform;
        _chainLeaf = _chainRoot;
        // Each link becomes the parent of the next, so the leaf ends up eight levels below the
        // root. Rotation and uneven scale on the links keep their matrices from being plain
        // translations.
        for (var i = 0; i < 8; i++)
        {
            var link = new SceneObject("Link" + i).Transform;
            link.SetParent(_chainLeaf, false);
            link.LocalPosition = new Vector3(0f, 0.5f, 0.1f);
            link.LocalRotation = MathUtil.Euler(5f * i, 10f, 0f);
            link.LocalScale = new Vector3(1f, 1.01f, 0.99f);
            _chainLeaf = link;
        }

        _level = new SceneObject("Level");
        for (var chunk = 0; chunk < 12; chunk++)
        {
            var c = new SceneObject("Chunk" + chunk);
            c.Transform.SetParent(_level.Transform, false);
            for (var floor = 0; floor < 8; floor++)
            {
                var f = new SceneObject("Floor" + floor);
                f.Transform.SetParent(c.Transform, false);
                for (var part = 0; part < 20; part++)
                {
                    var p = new SceneObject("Part" + part);
                    p.Transform.SetParent(f.Transform, false);
                    // Parts 0 and 10 of each floor are marked: 12 chunks * 8 floors * 2 gives 192
                    // marks among 1920 parts.
                    if (part % 10 == 0) p.AddComponent<Mark>();
                }
            }
        }
        host.Step(1f / 60f);
    }

    [Benchmark]
    public void AnimateTwentyFigures()
    {
        foreach (var animator in _animators) animator.Step(1f / 60f);
    }

    /// <summary>
    /// Moving the root changes the world matrix of every link below it, and reading the leaf's
    /// matrix makes that cost fall inside the measurement.
    /// </summary>
    [Benchmark]
    public Matrix4x4 DeepChainAfterTheRootMoved()
    {
        // Two poses in turn: a growing float would stop changing once its steps round away.
        _flip = !_flip;
        _chainRoot.LocalPosition = new Vector3(_flip ? 1f : 2f, 0f, 0f);
        return _chainLeaf.LocalToWorldMatrix;
    }

    [Benchmark]
    public Matrix4x4 SamePoseWrittenAgain()
    {
        foreach (var bone in _bones)
        {
            // Each value is written back just as it was read, so this shows what the setters cost
            // when the pose does not change.
            bone.LocalPosition = bone.LocalPosition;
            bone.LocalRotation = bone.LocalRotation;
        }
        return _bones[^1].LocalToWorldMatrix;
    }

    /// <summary>
    /// Walks the whole level tree, inactive objects included, and should count the 192 marks placed
    /// in Setup.
    /// </summary>
    [Benchmark]
    public int MarksOfALevel() => _level.GetComponentsInChildren<Mark>(includeInactive: true).Count;
}
