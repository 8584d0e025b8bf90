/*
 * Measures a frame in which moving bones, a physics step and ray casts meet, so that the casts run
 * against colliders whose figures have just been posed. Setup builds the tower, spreads the
 * figures over its floors and prepares a pool of wall rays. Each operation takes the next frame
 * number, which picks the pose, the slice of wall rays and the enemy aimed at.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Game;
using Game.Content;

namespace PhysicsBenchmarks;

/// <summary>
/// One frame of a tower level with posed, animated enemies: every figure's bones turned as an animator
/// does, the fixed step, then a frame's ray casts: taps into the floors against the hard layers, and a few
/// at one enemy on the target layers.
/// </summary>
[MemoryDiagnoser]
public class FigureRayBenchmarks
{
    public const int Figures = 24;
    private const int WallRays = 24;
    private const int TargetRays = 8;
    private const float Reach = 60f;
    private const int TargetMask = (1 << Layers.Enemy) | (1 << Layers.Hostage) | (1 << Layers.Explosive);
    private const int HardMask = (1 << Layers.Hard) | (1 << Layers.HardCustomInteraction);

    /// <summary>
    /// Each name must exist in a built figure: a bone that is not found is stored as null and fails
    /// at the first pose.
    /// </summary>
    private static readonly string[] Turned = { "Spine", "Head", "LeftUpperArm", "RightUpperArm", "LeftLowerArm", "RightLowerArm", "LeftUpperLeg", "RightUpperLeg" };

    private GameHost _host = null!;
    private readonly List<Transform[]> _bones = new();
    private readonly List<SceneObject> _figures = new();
    private Ray[] _rays = Array.Empty<Ray>();
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        // Build resets the host state, so the host and the figures are made after it.
        var height = TowerLevel.Build();
        _host = new GameHost(new HeadlessPlatform(Engine.Timing.Time.DefaultFixedDeltaTime));
        var outfit = new Figures.Outfit(Color.White, Color.White, Color.White, Color.White);
        GameRandom.SetSeed(11);
        // At least one floor, since the count is the divisor of the remainder that places the
        // figures.
        var floors = Math.Max(1, (int)(height / ContentTemplates.FloorHeight));
        for (var i = 0; i < Figures; i++)
        {
            var figure = Game.Content.Figures.Build("Enemy" + i, Layers.Enemy, Tags.KillableRagdoll, outfit, Game.Content.Figures.ArmPose.Aim);
            // Figures go round the floors in turn: with 9 floors, figures 0, 9 and 18 share the
            // lowest.
            figure.Transform.Position = new Vector3(GameRandom.Range(-5f, 5f), i % floors * ContentTemplates.FloorHeight + 0.1f, GameRandom.Range(-5f, 5f));
            _figures.Add(figure);
            _bones.Add(Turned.Select(n => figure.Transform.FindDeep(n)!).ToArray());
        }
        // Enough for 64 frames of 24 rays, 1536 in all, before the same rays come round again.
        _rays = TowerLevel.Rays(WallRays * 64, height, seed: 5);
        _host.StepFrames(3);
    }

    [Benchmark]
    public int AnimatedFrame()
    {
        var frame = _frame++;
        for (var f = 0; f < _bones.Count; f++)
        {
            var bones = _bones[f];
            for (var b = 0; b < bones.Length; b++)
                bones[b].LocalEulerAngles = new Vector3(MathF.Sin(frame * 0.1f + f + b) * 20f, MathF.Cos(frame * 0.07f + b) * 10f, 0f);
        }
        _host.Step(Engine.Timing.Time.DefaultFixedDeltaTime);

        var hits = 0;
        // Frame 65 gives 1 * 24, so it casts rays 24 to 47.
        var offset = frame % 64 * WallRays;
        for (var i = 0; i < WallRays; i++)
            if (PhysicsWorld.Raycast(_rays[offset + i], out _, Reach, HardMask, QueryTriggerInteraction.Ignore)) hits++;
        // The enemy a shot is aimed at, from the helicopter's side.
        var target = _figures[frame % _figures.Count].Transform.Position + new Vector3(0f, 1.2f, 0f);
        for (var i = 0; i < TargetRays; i++)
        {
            // Origins lie one radian apart on a circle of radius 18, 3 above the target, so about
            // 18.2 away and well within Reach.
            var origin = target + new Vector3(MathF.Cos(i) * 18f, 3f, MathF.Sin(i) * 18f);
            if (PhysicsWorld.Raycast(origin, target - origin, out _, Reach, TargetMask, QueryTriggerInteraction.Collide)) hits++;
        }
        return hits;
    }
}
