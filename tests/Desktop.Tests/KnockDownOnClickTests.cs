/*
 * Builds a small physics scene with one figure in the open and one behind a wall, clicks on both
 * through simulated mouse input, and checks that only the open one falls. The click point comes
 * from projecting a spot on the figure's spine through the camera, so the camera, wall and figure
 * positions must stay matched.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Game;
using Game.Content;
using Ragdoll = Engine.Physics.Ragdoll;

namespace Desktop.Tests;

[Collection(HostCollection.Name)]
public sealed class KnockDownOnClickTests
{
    private static readonly Figures.Outfit _outfit = new(Color.White, Color.White, Color.White, Color.White);

    [Fact]
    public void A_click_on_a_figure_knocks_it_down_and_one_behind_a_wall_stands()
    {
        var (host, platform) = TestHost.Create(frameSeconds: 0.02f);
        var floor = new SceneObject("Floor") { Layer = Layers.Hard };
        floor.Transform.Position = new Vector3(0f, -0.15f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(30f, 0.3f, 30f);
        var wall = new SceneObject("Wall") { Layer = Layers.Hard };
        // Stands on the line from the camera to the hidden figure: that line crosses z = 3 at x =
        // 2.55, within the wall's 2 to 4, while the line to the open figure passes at 0.45.
        wall.Transform.Position = new Vector3(3f, 1.5f, 3f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(2f, 3f, 0.25f);

        var open = Figures.Build("Open", Layers.Enemy, Tags.KillableRagdoll, _outfit, Figures.ArmPose.Aim);
        open.Transform.Position = new Vector3(0f, 0f, 6f);
        var hidden = Figures.Build("Hidden", Layers.Hostage, Tags.KillableRagdoll, _outfit, Figures.ArmPose.HandsUp);
        hidden.Transform.Position = new Vector3(3f, 0f, 6f);

        var eye = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        eye.Transform.Position = new Vector3(1.5f, 1.3f, -4f);
        var camera = eye.AddComponent<Camera>();
        new SceneObject("Clicker").AddComponent<KnockDownOnClick>();
        host.Step(0.02f);

        void Click(SceneObject figure)
        {
            // Press and release are queued for separate steps, so each call makes a complete
            // click.
            var target = camera.WorldToScreenPoint(figure.Transform.Find("Hips/Spine")!.Position + Vector3.UnitY * 0.2f);
            platform.QueueInput(s => { s.MousePosition = new Vector2(target.X, target.Y); s.MouseButtons[0] = true; });
            host.Step(0.02f);
            platform.QueueInput(s => s.MouseButtons[0] = false);
            host.Step(0.02f);
        }
        Click(hidden);
        Click(open);
        host.StepFrames(150);

        Assert.False(open.GetComponent<Ragdoll>()!.IsKinematic);
        Assert.True(open.Transform.Find("Hips/Spine/Head")!.Position.Y < 0.6f, "the clicked figure lies on the floor");
        // The camera is at z = -4 and the figure started at z = 6, so a larger z means away from
        // the camera.
        Assert.True(open.Transform.Find("Hips")!.Position.Z > 6f, "pushed away from the camera");
        Assert.True(hidden.GetComponent<Ragdoll>()!.IsKinematic, "the wall took the click");
    }
}
