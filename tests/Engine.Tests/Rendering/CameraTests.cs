/*
 * Checks how a camera maps world points to the screen and back, which camera counts as the main
 * one, and that a view taken from a camera stays frozen. MakeCamera creates a fresh host and then
 * a camera at a given pose. Most tests project a point and compare it with a value worked out from
 * the field of view and the 540 by 960 screen, or send it back as a ray. They share a collection
 * because the host and Camera.Main are static state.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Tests.Rendering;

[Collection(HostCollection.Name)]
public class CameraTests
{
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// Creates the host before the scene object, so the camera joins the new world and not one left
    /// by an earlier test. Callers need no host of their own, since nothing here is stepped.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 60f)
    {
        TestHost.Create();
        var obj = new SceneObject("Camera");
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = euler;
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = fov;
        return camera;
    }

    /// <summary>
    /// Starts with the identity pose and adds turns about one, two and three axes, so an error in
    /// sign or rotation order that cancels out in a simple pose shows up in another.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Poses => new()
    {
        { Vector3.Zero, Vector3.Zero },
        { new Vector3(3f, 10f, -7f), new Vector3(0f, 90f, 0f) },
        { new Vector3(-2f, 1f, 4f), new Vector3(30f, 200f, 0f) },
        { new Vector3(5f, -3f, 2f), new Vector3(-40f, 45f, 15f) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void A_point_straight_ahead_lands_on_the_screen_centre_and_the_centre_ray_runs_along_forward(Vector3 position, Vector3 euler)
    {
        var camera = MakeCamera(position, euler);
        var ahead = position + camera.Transform.Forward * 12f;

        var screen = camera.WorldToScreenPoint(ahead);
        // Half of 540 and half of 960. The third component is the depth along forward in world
        // units, hence the 12.
        Assert.Equal(270f, screen.X, 2);
        Assert.Equal(480f, screen.Y, 2);
        Assert.Equal(12f, screen.Z, 3);

        var ray = camera.ScreenPointToRay(new Vector2(270f, 480f));
        Assert.True(Vector3.Distance(camera.Transform.Forward, ray.Direction) < Tolerance);
        // The ray starts on the near plane, not at the eye.
        Assert.Equal(camera.NearClip, Vector3.Dot(ray.Origin - position, camera.Transform.Forward), 4);
    }

    [Theory]
    [InlineData(1f, 0f, true, false)]   // right of the camera: right half
    [InlineData(-1f, 0f, false, false)] // left: left half
    [InlineData(0f, 1f, false, true)]   // above: upper half, counted from the bottom
    [InlineData(0f, -1f, false, false)]
    public void Left_right_up_and_down_are_not_mirrored(float right, float up, bool rightHalf, bool upperHalf)
    {
        // Looking along +Z from the origin: +X is to the right and +Y up, with screen y measured from the bottom.
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        // At depth 10 and 60 degrees half the view is 5.77 high and 3.25 wide. One unit up
        // therefore lands at about 0.59, and one unit right at about 0.65.
        var v = camera.WorldToViewportPoint(new Vector3(right, up, 10f));
        // An axis without an offset must sit at the centre, so a sideways move cannot leak into
        // the vertical and the reverse.
        if (right != 0f) Assert.Equal(rightHalf, v.X > 0.5f);
        else Assert.Equal(0.5f, v.X, 4);
        if (up != 0f) Assert.Equal(upperHalf, v.Y > 0.5f);
        else Assert.Equal(0.5f, v.Y, 4);
    }

    [Fact]
    public void The_vertical_field_of_view_spans_the_screen_height_and_the_width_follows_the_aspect()
    {
        // With tan 45° = 1 the half height at depth 10 is 10, and the half width is 10 × 540 / 960
        // = 5.625.
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero, fov: 90f);
        // At 90 degrees the top edge is one unit up per unit ahead; the portrait screen is 540/960 as wide.
        Assert.Equal(1f, camera.WorldToViewportPoint(new Vector3(0f, 10f, 10f)).Y, 4);
        Assert.Equal(0f, camera.WorldToViewportPoint(new Vector3(0f, -10f, 10f)).Y, 4);
        Assert.Equal(1f, camera.WorldToViewportPoint(new Vector3(10f * 540f / 960f, 0f, 10f)).X, 4);
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void A_ray_through_the_image_of_a_point_passes_through_the_point(Vector3 position, Vector3 euler)
    {
        var camera = MakeCamera(position, euler);
        var t = camera.Transform;
        // The offsets are in the camera's own space with positive z, so the points lie in front of
        // it whatever the pose.
        foreach (var offset in new[] { new Vector3(2f, 1f, 9f), new Vector3(-3f, -2f, 5f), new Vector3(0.5f, 4f, 20f) })
        {
            var world = t.TransformPoint(offset);
            var screen = camera.WorldToScreenPoint(world);
            var ray = camera.ScreenPointToRay(screen);
            // Projects the point onto the ray to find the nearest spot on it. This gives a true
            // distance only while Direction has unit length.
            var along = Vector3.Dot(world - ray.Origin, ray.Direction);
            Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f, $"missed {world} by {Vector3.Distance(ray.GetPoint(along), world)}");
        }
    }

    [Fact]
    public void A_point_behind_the_camera_has_a_negative_depth_and_a_point_in_its_plane_stays_finite()
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.True(camera.WorldToViewportPoint(new Vector3(0f, 0f, -5f)).Z < 0f);
        // This point has depth 0, where a plain perspective divide would give infinity, so the
        // projection has to guard against it.
        var side = camera.WorldToViewportPoint(new Vector3(1f, 0f, 0f));
        Assert.True(float.IsFinite(side.X) && float.IsFinite(side.Y));
    }

    /// <summary>
    /// Camera.Main must follow changes at once, as no frame runs between a change and its check.
    /// The tagged camera is created second, so it wins by its tag and not by its order.
    /// </summary>
    [Fact]
    public void Main_is_the_enabled_camera_tagged_main_else_the_first_enabled_one()
    {
        TestHost.Create();
        Assert.Null(Camera.Main);
        var first = new SceneObject("First").AddComponent<Camera>();
        var tagged = new SceneObject("Tagged") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Assert.Same(tagged, Camera.Main);

        tagged.Enabled = false;
        Assert.Same(first, Camera.Main);

        // Deactivating the object must rule its camera out just as disabling the component does.
        // With the tagged one still disabled, none is left.
        first.SceneObject.SetActive(false);
        Assert.Null(Camera.Main);

        tagged.Enabled = true;
        Assert.Same(tagged, Camera.Main);
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void A_view_projects_as_its_camera_did_when_taken_even_after_the_camera_moves(Vector3 position, Vector3 euler)
    {
        var camera = MakeCamera(position, euler);
        // One unit above the line of sight, so the result depends on the field of view too; a
        // point at dead centre would project the same at 60 and at 30 degrees.
        var point = position + camera.Transform.Forward * 8f + camera.Transform.Up;
        var screen = camera.WorldToScreenPoint(point);
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // Taken before the changes below. It must hold copies of what it needs, because reading
        // the camera later would pick up the new pose and field of view.
        var view = camera.View;

        camera.Transform.Position += new Vector3(4f, -2f, 1f);
        camera.Transform.Rotate(new Vector3(0f, 35f, 0f));
        camera.FieldOfView = 30f;

        // Bit for bit: the autoplayer's looks must not change whichever way they project.
        Assert.Equal(screen, view.WorldToScreenPoint(point));
        Assert.Equal(ray.Origin, view.ScreenPointToRay(new Vector2(screen.X, screen.Y)).Origin);
        Assert.Equal(ray.Direction, view.ScreenPointToRay(new Vector2(screen.X, screen.Y)).Direction);
        // Proves that the changes did alter the projection; otherwise the equalities above would
        // hold even for a view that follows its camera.
        Assert.NotEqual(screen, camera.WorldToScreenPoint(point));
    }
}
