using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Game;
using Game.Content;
using Ragdoll = Engine.Physics.Ragdoll;

namespace PhysicsBenchmarks;

/// <summary>One fixed step of fifty limp figures tumbling on a floor, in a frame that does nothing else.</summary>
[MemoryDiagnoser]
public class RagdollBenchmarks
{
    public const int Figures = 50;

    private GameHost _host = null!;
    private readonly List<Ragdoll> _ragdolls = new();

    [GlobalSetup]
    public void Setup()
    {
        _host = BenchWorld.HostWithFloor(new Vector3(0f, -0.15f, 0f), new Vector3(60f, 0.3f, 60f));
        var outfit = new Game.Content.Figures.Outfit(Color.White, Color.White, Color.White, Color.White);
        for (var i = 0; i < Figures; i++)
        {
            var figure = Game.Content.Figures.Build("Enemy" + i, Layers.Enemy, Tags.KillableRagdoll, outfit, Game.Content.Figures.ArmPose.Aim);
            figure.Transform.Position = new Vector3(i % 10 * 3f - 15f, 0f, i / 10 * 3f - 7f);
            var ragdoll = figure.GetComponent<Ragdoll>()!;
            FigureRagdoll.SetLimp(ragdoll, true);
            _ragdolls.Add(ragdoll);
        }
        _host.StepFrames(20); // falling, mid-way down
    }

    [Benchmark]
    public void StepFiftyRagdolls()
    {
        // Every figure is kept awake and moving, so no step is spared by sleep.
        foreach (var r in _ragdolls) r.AddForceAtPosition(new Vector3(0f, 0.6f, 0.2f), r.ParticlePosition(6), ForceMode.VelocityChange);
        _host.Step(Engine.Timing.Time.DefaultFixedDeltaTime);
    }
}
