/*
 * Checks how a tap on the screen becomes a hit, using simple box scenes. The constructor stands
 * the main camera ten units back on Z, looking along +Z, subscribes to the fired event and marks
 * the hostage lesson as done; a test then places its boxes, builds a ShootLogic and taps. Results
 * are read from two lists: the hits handed to the shooter and the hits carried by the event. The
 * sandbox resets the game's statics, so it has to exist before the camera, the listener and the
 * boxes.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scene;
using Game.Events;
using Generic.GlobalEventDispatcher;

namespace Game.Tests.Combat;

/// <summary>A shooter that only records the hits it is handed.</summary>
internal sealed class RecordingShooter : Shooter
{
    public RecordingShooter() : base(new ShooterInitializer()) { }

    public List<RaycastHit> Hits { get; } = new();

    public override void Shoot(RaycastHit hit) => Hits.Add(hit);
}

[Collection(HostCollection.Name)]
public sealed class ShootLogicTests : IDisposable
{
    private static readonly Vector3 Centre = new(270f, 480f, 0f); // the middle of a 540 x 960 screen
    private readonly ShootingSandbox _sandbox = new();
    private readonly RecordingShooter _shooter = new();
    private readonly List<RaycastHit> _fired = new();

    public ShootLogicTests()
    {
        ShootingSandbox.MainCamera(new Vector3(0f, 0f, -10f), Vector3.UnitZ);
        GlobalEventDispatcher.Instance.AddListener<PlayerFiredEvent>(e => _fired.Add(e.Info));
        // With the lesson already completed, a hostage does not turn a shot into teaching; the two
        // hostage tests delete the stored key to make it pending again.
        Var.CompleteTutorial(BaseTutorial.TutorialType.Hostage);
    }

    public void Dispose() => _sandbox.Dispose();

    /// <summary>
    /// One number fills all four components of the area: 0.5 opens the whole window to taps, while
    /// 0.25 shuts out x = 10.
    /// </summary>
    private static ShootLogic Logic(float radius = 0.1f, float extent = 0.5f) => new(new Vector4(extent), radius);

    /// <summary>
    /// NaN compares false with any bound, so only a check that demands being inside refuses it.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 10f, 480f)]  // outside a half-size area
    [InlineData(0.5f, -5f, 480f)]   // off the window, however wide the area
    [InlineData(0.5f, 270f, 961f)]
    [InlineData(0.5f, float.NaN, 480f)]
    public void A_tap_outside_the_shooting_area_or_the_window_raises_nothing_and_fires_nothing(float extent, float x, float y)
    {
        ShootingSandbox.Box("Wall", Layers.Hard, new Vector3(0f, 0f, 10f), new Vector3(50f, 50f, 1f));
        Logic(extent: extent).ShootPositionWithShooter(new Vector3(x, y, 0f), _shooter);
        Assert.Empty(_fired);
        Assert.Empty(_shooter.Hits);
    }

    [Fact]
    public void The_first_tap_at_a_hostage_in_front_of_a_wall_teaches_instead_of_firing_and_the_next_one_fires()
    {
        Engine.Persistence.PreferencesStore.DeleteKey("CompleteTutorials");
        ShootingSandbox.Box("Hostage", Layers.Hostage, Vector3.Zero, Vector3.One);
        ShootingSandbox.Box("Wall", Layers.Hard, new Vector3(0f, 0f, 5f), new Vector3(50f, 50f, 1f));
        var hints = new SceneObject("Hints").AddComponent<GameHintCollector>();
        var warning = new SceneObject("GlobalHint").AddComponent<Game.Screens.GameHint>();
        hints.GlobalHint = warning;
        var logic = Logic();

        logic.ShootPositionWithShooter(Centre, _shooter);
        Assert.Empty(_shooter.Hits);
        Assert.True(Var.IsTutorialComplete(BaseTutorial.TutorialType.Hostage));
        Assert.Equal(Game.Screens.GameHint.HintType.HostageTutorial, warning.CurrentType);

        // The same tap now passes through the hostage: its front is 9.5 units from the camera and
        // the wall's is 14.5, yet the wall is what gets hit.
        logic.ShootPositionWithShooter(Centre, _shooter);
        Assert.Single(_shooter.Hits);
        Assert.Equal("Wall", _shooter.Hits[0].Collider.SceneObject.Name);
    }

    [Fact]
    public void A_hostage_with_no_hard_surface_behind_it_is_not_caught_by_the_lesson()
    {
        Engine.Persistence.PreferencesStore.DeleteKey("CompleteTutorials");
        ShootingSandbox.Box("Hostage", Layers.Hostage, Vector3.Zero, Vector3.One);
        Logic().ShootPositionWithShooter(Centre, _shooter);
        Assert.Single(_shooter.Hits);
        Assert.False(Var.IsTutorialComplete(BaseTutorial.TutorialType.Hostage));
    }

    [Fact]
    public void An_enemy_straight_under_the_tap_in_the_open_wins_over_a_nearer_one_an_offset_ray_finds()
    {
        ShootingSandbox.Box("Wall", Layers.Hard, new Vector3(0f, 0f, 10f), new Vector3(50f, 50f, 1f));
        // Far's front is 9.5 units away and Near's about two, so choosing by distance alone would
        // return Near. Near spans x from -0.25 to -0.15, which leaves the centre ray clear.
        ShootingSandbox.Box("Far", Layers.Enemy, Vector3.Zero, Vector3.One);
        // On the first offset ray (tilted toward -X) two units from the camera, beside the centre ray.
        ShootingSandbox.Box("Near", Layers.Enemy, new Vector3(-0.2f, 0f, -8f), new Vector3(0.1f, 0.1f, 0.1f));

        Logic().ShootPositionWithShooter(Centre, _shooter);
        Assert.Equal("Far", _shooter.Hits.Single().Collider.SceneObject.Name);
        Assert.Equal(_shooter.Hits, _fired);
    }

    [Fact]
    public void An_enemy_behind_a_wall_gives_way_to_the_nearest_clear_offset_target_and_the_earlier_offset_wins_a_tie()
    {
        ShootingSandbox.Box("BackWall", Layers.Hard, new Vector3(0f, 0f, 10f), new Vector3(50f, 50f, 1f));
        // Cover stops the centre ray at z = -0.1, before Hidden. The offset rays are about one
        // unit out by then, well past Cover's half-width of 0.25.
        ShootingSandbox.Box("Cover", Layers.Hard, Vector3.Zero, new Vector3(0.5f, 0.5f, 0.2f));
        ShootingSandbox.Box("Hidden", Layers.Enemy, new Vector3(0f, 0f, 5f), new Vector3(0.4f, 0.4f, 0.4f));
        // Offsets 0 and 4 tilt by 0.1 toward -X and +X: ten units out they pass one unit either side.
        ShootingSandbox.Box("Left", Layers.Enemy, new Vector3(-1f, 0f, 0f), new Vector3(0.3f, 0.3f, 0.3f));
        // Left and Right mirror each other, so their rays are equally long and only the order of
        // the offsets can decide.
        ShootingSandbox.Box("Right", Layers.Explosive, new Vector3(1f, 0f, 0f), new Vector3(0.3f, 0.3f, 0.3f));

        Logic().ShootPositionWithShooter(Centre, _shooter);
        Assert.Equal("Left", _shooter.Hits.Single().Collider.SceneObject.Name);
    }

    [Fact]
    public void A_tap_at_the_open_sky_aims_past_the_tower_by_the_camera_s_horizontal_distance_plus_three()
    {
        Logic().ShootPositionWithShooter(Centre, _shooter);
        var hit = _shooter.Hits.Single();
        // The camera is ten units from the origin, so the distance is 10 + 3 = 13 and the point
        // lies at z = -10 + 13 = 3.
        Assert.Equal(13f, hit.Distance, 3);
        Assert.Equal(3f, hit.Point.Z, 2);
        Assert.Null(hit.Collider);
    }

    [Fact]
    public void The_far_point_reaches_as_far_as_the_farthest_offset_ray_but_keeps_the_centre_hit()
    {
        ShootingSandbox.Box("Pillar", Layers.Hard, Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f));
        ShootingSandbox.Box("BackWall", Layers.Hard, new Vector3(0f, 0f, 10f), new Vector3(50f, 50f, 1f));
        var camera = Engine.Rendering.Camera.Main!;
        var ray = camera.ScreenPointToRay(Centre);
        var far = Logic().FarPoint(ray, camera.Transform.Position);
        Assert.Equal("Pillar", far.Collider.SceneObject.Name);
        // Distance and point come from different rays: the centre ray stops on the pillar 9.75
        // units out, while offset rays pass it and reach the back wall's face at z = 9.5, at least
        // 19.5 units out.
        Assert.True(far.Distance > 19f, $"distance {far.Distance}");
        Assert.Equal(-0.25f, far.Point.Z, 2);
    }

    [Fact]
    public void With_radius_zero_every_offset_is_the_centre_ray()
    {
        Assert.All(Logic(radius: 0f).Offsets, o => Assert.Equal(Vector2.Zero, o));
        // A NaN radius counts as zero, so it does not spread into the offsets.
        Assert.All(Logic(radius: float.NaN).Offsets, o => Assert.Equal(Vector2.Zero, o));
        var offsets = Logic(radius: 2f).Offsets;
        Assert.Equal(new Vector2(2f, 0f), offsets[0]);
        // Index 8 lies at half the radius: 2 / 2 = 1.
        Assert.Equal(1f, offsets[8].Length(), 4);
    }
}
