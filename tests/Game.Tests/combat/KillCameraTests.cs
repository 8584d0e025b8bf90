/*
 * Tests the bullet camera for an enemy's shot, the enemy kill camera for the player's shot, and
 * the zoom. The constructor builds the camera rig and a level with its time controller and
 * rotation, which the static animators work on. Tests start a camera with EnemyShot or PlayerShot,
 * advance with Frames, and use AssertAllGivenBack to see that time scale, rig speed and camera
 * pose have returned. The pause between kill cameras follows the manual clock, which running
 * frames do not move, so tests advance it themselves.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Timing;
using Game.Camera;
using Game.Events;
using Game.Tests.Core;
using OrvaneKit;
using Generic;
using Generic.GlobalEventDispatcher;

namespace Game.Tests.Combat;

/// <summary>The bullet camera and the enemy kill camera over the shipped rig, with the level's time arbiter.</summary>
[Collection(HostCollection.Name)]
public sealed class KillCameraTests : IDisposable
{
    private static readonly Vector3 Centre = new(270f, 480f, 0f);
    private readonly ShootingSandbox _sandbox = new();
    private readonly LevelController _level;
    private readonly CameraRotation _rig;
    private readonly Transform _camera;
    private readonly SavedDataFixture.ManualClock _clock = new(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero));

    public KillCameraTests()
    {
        Clock.Provider = _clock;
        var root = CameraRig.Build(SceneManager.ActiveScene, GameMode.AroundTower, Color.Black);
        root.Position = new Vector3(0f, 1f, -20f);
        _camera = SceneLinks.MainCameraTransform!;
        _level = new SceneObject("Level").AddComponent<LevelController>();
        _level.TimeController = new TimeController();
        _level.CameraParent = root;
        // The speed of 40 is the reference for later checks: 0.4 is a hundredth of it, seen while
        // the enemy kill camera runs, and 4 is the tenth left by the level's end.
        _rig = new CameraRotation(root) { MoveSpeed = 40f };
        _level.CameraTransformManager = _rig;
        Var.CompleteTutorial(BaseTutorial.TutorialType.Hostage);
    }

    public void Dispose()
    {
        // The provider is static, so a manual clock left in place would hold time still for tests
        // that run later.
        Clock.Provider = TimeProvider.System;
        _sandbox.Dispose();
    }

    // The frame tick first, as the level controller runs it, then the frame's components.
    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            _sandbox.Tick.Update();
            _sandbox.Host.Step(1f / 60f);
        }
    }

    private static Transform Bullet(Vector3 at)
    {
        var bullet = new SceneObject("Bullet").Transform;
        bullet.Position = at;
        return bullet;
    }

    /// <summary>
    /// Enemies stand three units apart along +Z from the origin, and a count of zero places none.
    /// </summary>
    private static void EnemiesInLine(int count)
    {
        for (var i = 0; i < count; i++) ShootingSandbox.NewEnemy(new Vector3(0f, 0f, 3f * i));
    }

    // A shot along +Z through the enemies standing in line from the origin, with damage enough to kill each.
    private static void PlayerShot(float speed = 80f, int numberInBurst = 0) =>
        KillEnemyCameraAnimator.TryStart(Bullet(new Vector3(0f, 1.2f, -10f)), Vector3.UnitZ, speed, 1, numberInBurst);

    // An enemy's shot from in front of the rig back towards it, with a clear line.
    private static Transform EnemyShot(float flightTime = 0.5f, bool isShield = false)
    {
        // The rig stands at z = -20. At 20 units a second the default half second takes the bullet
        // 10 units, half the way there.
        var bullet = Bullet(new Vector3(0f, 4f, 0f));
        KillCameraAnimator.TryStart(bullet, -Vector3.UnitZ, 20f, flightTime, isShield);
        return bullet;
    }

    private static bool AnyKillCamera => KillCameraAnimator.IsAnimation || KillEnemyCameraAnimator.IsAnimation;

    /// <summary>
    /// The expected rig speed is passed in because it depends on how the camera ended: 40 after a
    /// normal end, 4 once the level is over.
    /// </summary>
    private void AssertAllGivenBack(float rigSpeed)
    {
        Assert.False(AnyKillCamera);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(rigSpeed, _rig.MoveSpeed, 3);
        // A camera at rest has no offset or turn of its own under its holder, so zero and identity
        // mean that it is back in place.
        Assert.Equal(Vector3.Zero, _camera.LocalPosition);
        Assert.Equal(Quaternion.Identity, _camera.LocalRotation);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(-5f, false)]
    [InlineData(float.NaN, false)]
    [InlineData(80f, true)]
    public void An_enemy_kill_camera_follows_only_a_bullet_that_flies_so_its_time_is_never_endless(float speed, bool starts)
    {
        // Two enemies make a double kill, which starts the camera without chance, so here the
        // speed alone decides.
        EnemiesInLine(2);
        PlayerShot(speed);
        Assert.Equal(starts, KillEnemyCameraAnimator.IsAnimation);
        if (starts) Assert.True(float.IsFinite(KillEnemyCameraAnimator.TotalTime) && KillEnemyCameraAnimator.TotalTime > 0f);
        // Ten seconds of frames are long enough for a started camera to finish; in the refused
        // cases they show that nothing was disturbed.
        Frames(600);
        AssertAllGivenBack(40f);
    }

    /// <summary>
    /// The three values slip past different checks: infinity is greater than zero, NaN fails every
    /// ordered comparison, and -1 is finite.
    /// </summary>
    [Theory]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    public void A_bullet_camera_on_a_flight_that_never_ends_does_not_start(float flightTime)
    {
        EnemyShot(flightTime);
        Frames(2);
        Assert.False(KillCameraAnimator.IsAnimation);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_level_end_cancels_a_running_kill_camera_and_its_end_restores_nothing_over_the_tenth(bool enemyCamera)
    {
        EnemiesInLine(2);
        if (enemyCamera) PlayerShot();
        else EnemyShot();
        Frames(3);
        Assert.True(AnyKillCamera);
        Assert.True(Time.TimeScale < 1f);
        // Only the enemy kill camera slows the rig, to a hundredth of its speed; the bullet camera
        // leaves it at 40.
        Assert.Equal(enemyCamera ? 0.4f : 40f, _rig.MoveSpeed, 3);

        // EndGame has to stop the camera and set the rig to a tenth of its speed in one call,
        // since no frame runs before the checks.
        _level.EndGame();
        Assert.False(AnyKillCamera);
        Assert.Equal(4f, _rig.MoveSpeed, 3);
        // These frames give a late ending its chance to do harm: a camera that restored the speed
        // it had saved would put 40 back over the 4.
        Frames(600);
        AssertAllGivenBack(4f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void No_shot_is_fired_while_a_kill_camera_runs_and_shots_fire_again_after(bool enemyCamera)
    {
        // The wall gives the shot something to hit, so an empty list means that the shot was held
        // back, not that it missed.
        ShootingSandbox.Box("Wall", Layers.Hard, new Vector3(0f, 0f, 45f), new Vector3(300f, 300f, 1f));
        EnemiesInLine(2);
        if (enemyCamera) PlayerShot();
        else EnemyShot();
        var shooter = new RecordingShooter();
        var logic = new ShootLogic(new Vector4(0.5f), 0.1f);

        Frames(2);
        logic.ShootPositionWithShooter(Centre, shooter);
        Assert.Empty(shooter.Hits);

        Frames(600);
        Assert.False(AnyKillCamera);
        // The same logic and shooter are used again, so a single hit also shows that the refused
        // shot was not stored and fired later.
        logic.ShootPositionWithShooter(Centre, shooter);
        Assert.Single(shooter.Hits);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_bullet_camera_slows_time_along_its_curve_flies_out_and_gives_time_and_camera_back(bool isShield)
    {
        EnemyShot(isShield: isShield);
        Frames(20);
        Assert.True(KillCameraAnimator.IsAnimation);
        // The range is wide because the time scale follows a curve; a third of a second in, it
        // need only be clearly slowed and above zero.
        Assert.InRange(Time.TimeScale, 0.02f, 0.6f);
        Assert.NotEqual(Vector3.Zero, _camera.LocalPosition);
        // The rig and the bullet stand on x = 0 (give or take the holder's sway): only the swing to one side moves the camera off it, and a shield shot has none.
        var offside = MathF.Abs(_camera.Position.X);
        if (isShield) Assert.True(offside < 0.2f, $"offside {offside}");
        else Assert.True(offside > 0.5f, $"offside {offside}");

        Frames(600);
        AssertAllGivenBack(40f);
    }

    [Fact]
    public void A_bullet_destroyed_in_flight_ends_the_bullet_camera_at_once_and_one_back_in_its_pool_does_not()
    {
        // A bullet switched off still exists, so the camera goes on; a destroyed one leaves it
        // nothing to follow.
        var pooled = EnemyShot();
        Frames(2);
        pooled.SceneObject.SetActive(false); // what a return to the pool does
        Frames(2);
        Assert.True(KillCameraAnimator.IsAnimation);

        // Stop clears the first camera, so the one that ends below is the one that followed the
        // destroyed bullet.
        KillCameraAnimator.Stop();
        var destroyed = EnemyShot();
        Frames(2);
        SceneObject.Destroy(destroyed.SceneObject);
        Frames(2);
        AssertAllGivenBack(40f);
    }

    [Fact]
    public void A_bullet_camera_ends_a_running_enemy_kill_camera_and_refuses_a_new_one()
    {
        EnemiesInLine(2);
        PlayerShot();
        Assert.True(KillEnemyCameraAnimator.IsAnimation);
        EnemyShot();
        // The takeover happens inside the enemy's shot, with no frame in between, and the rig's
        // speed must already be back at 40.
        Assert.False(KillEnemyCameraAnimator.IsAnimation);
        Assert.Equal(40f, _rig.MoveSpeed, 3);
        // A minute on the clock rules out the pause as the reason for refusal, leaving only the
        // running bullet camera.
        _clock.Now += TimeSpan.FromSeconds(60);
        PlayerShot();
        Assert.False(KillEnemyCameraAnimator.IsAnimation);
        Assert.True(KillCameraAnimator.IsAnimation);
    }

    [Theory]
    [InlineData(2, 0, 3, true)]   // a double kill starts every time, whatever the burst and the chunk count
    [InlineData(2, 4, 1, true)]
    [InlineData(1, 0, 3, true)]   // a single kill by chance on a first bullet after enough chunks
    [InlineData(1, 1, 3, false)]  // never on a later bullet of the burst
    [InlineData(1, 0, 2, false)]  // never before enough chunks
    [InlineData(0, 0, 3, false)]  // never with nobody killed
    public void A_player_shot_starts_the_enemy_kill_camera_by_the_kill_the_burst_and_the_chunks(int enemies, int numberInBurst, int chunks, bool starts)
    {
        EnemiesInLine(enemies);
        var started = 0;
        // The single kill depends on chance, so each case is tried 100 times and the starts are
        // counted. The enemies are not used up, and each try finds the same line of them.
        for (var i = 0; i < 100; i++)
        {
            // Each try from the count's start of 1 and no pause, then the chunks completed up to the case's count.
            KillEnemyCameraAnimator.Reset();
            KillEnemyCameraAnimator.Init();
            // The count starts at 1, so a case of 3 chunks needs two completed events.
            for (var c = 1; c < chunks; c++) GlobalEventDispatcher.Instance.Dispatch(new ChunkCompletedEvent());
            if (chunks > 0) Assert.Equal(chunks, KillEnemyCameraAnimator.ActiveChunksAgo);
            PlayerShot(numberInBurst: numberInBurst);
            if (KillEnemyCameraAnimator.IsAnimation) started++;
            // Cancelling leaves no camera running into the next try, where it would be counted as
            // a start.
            KillEnemyCameraAnimator.Cancel();
        }
        // At one in eight, 100 tries give 12.5 starts on average with a spread of about 3.3, so 3
        // to 30 lies wide around it.
        if (!starts) Assert.Equal(0, started);
        else if (enemies == 2) Assert.Equal(100, started);
        else Assert.InRange(started, 3, 30); // about one in eight
    }

    /// <summary>
    /// The rows at 4 and 5 seconds sit on either side of the pause's end and show that exactly 5 is
    /// enough; with the pause off, no wait is needed.
    /// </summary>
    [Theory]
    [InlineData(true, 4, false)]
    [InlineData(true, 5, true)]
    [InlineData(false, 0, true)]
    public void A_kill_camera_waits_the_pause_after_the_last_one_ended_while_the_pause_is_on(bool pauseOn, int secondsLater, bool starts)
    {
        var record = new OrvaneGameConfig { killcam_pause_active = pauseOn ? 1 : 0 };
        // The setting goes in as serialised JSON, the form in which a remote config is received,
        // and the next check makes sure that it arrived.
        ZQManager.Instance.OnRemoteConfigReceived(JsonSerializer.Serialize(new OrvaneKit.RemoteConfig { game_settings = record }, ZQManager.JsonOptions));
        Assert.Equal(pauseOn, RemoteConfigWrapper.KillCamPauseActive);
        EnemiesInLine(2);
        PlayerShot();
        Frames(600);
        Assert.False(KillEnemyCameraAnimator.IsAnimation);

        // The 600 frames above let the first camera end but leave the manual clock alone, so the
        // seconds since that end are exactly those added here.
        _clock.Now += TimeSpan.FromSeconds(secondsLater);
        PlayerShot();
        Assert.Equal(starts, KillEnemyCameraAnimator.IsAnimation);
    }

    [Fact]
    public void A_shot_at_a_kill_camera_target_starts_the_enemy_kill_camera_though_nothing_dies()
    {
        // There is no enemy in the scene, and a later bullet of a burst cannot start the camera by
        // chance, so only the target in the line of fire can be the cause.
        var target = ShootingSandbox.Box("Sign", Layers.Explosive, new Vector3(0f, 1.2f, 5f), Vector3.One);
        target.AddComponent<ChunkElements.KillCameraTarget>();
        PlayerShot(numberInBurst: 3);
        Assert.True(KillEnemyCameraAnimator.IsAnimation);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.1f)]
    public void A_zoom_from_out_to_in_takes_about_one_and_a_half_seconds_of_real_time_whatever_the_time_scale(float timeScale)
    {
        ZoomCameraAnimator.SetZoom(1f); // before the zoom object exists: nothing
        ZoomCameraAnimator.Create();
        // These frames let the new zoom object settle, and the zero after them shows that the
        // earlier SetZoom was not kept for later.
        Frames(30);
        Assert.Equal(0f, ZoomCameraAnimator.CurrentZoom);

        _level.TimeController!.AddRequest(timeScale, TimeController.Priority.Default);
        // The requested time scale takes effect through the frame tick, so one frame must pass
        // before the zoom is measured.
        Frames(1);
        ZoomCameraAnimator.SetZoom(1f);
        // A frame is a sixtieth of a real second at any time scale. At a scale of 0.1 these 78
        // frames hold only 0.13 s of game time, so a zoom driven by scaled time would fall short
        // of 0.8.
        Frames(78); // 1.3 s
        Assert.Equal(timeScale, Time.TimeScale, 3);
        Assert.InRange(ZoomCameraAnimator.CurrentZoom, 0.8f, 0.999f);
        Frames(12); // 1.5 s
        // After 78 + 12 = 90 frames the zoom must be exactly 1, not merely close, and the camera
        // animator's Blend must hold the same value.
        Assert.Equal(1f, ZoomCameraAnimator.CurrentZoom);
        Assert.Equal(1f, SceneLinks.MainCameraAnimator!.GetFloat("Blend"));
    }
}
