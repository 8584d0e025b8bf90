/*
 * Checks the player's death sequence and gun pose, and how the shooting settings treat bad values.
 * The player tests build a bare Level object around a sandbox player, step it with Frames and
 * watch two results: Time.TimeScale and the KillCameraFinished events collected in a list. That
 * event is what lets the loss appear, so its count tells whether a death was carried through or
 * stopped. The config tests need no scene: they deserialize or load a ShootModeConfig and read the
 * captured log.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Animation;
using Engine.Resources;
using Engine.Scene;
using Engine.Timing;
using Game.Events;
using Generic;
using Generic.GlobalEventDispatcher;

namespace Game.Tests.Combat;

[Collection(HostCollection.Name)]
public sealed class PlayerTests : IDisposable
{
    private readonly ShootingSandbox _sandbox = new();
    private readonly Player _player;
    /// <summary>
    /// Collects each finished kill camera, so a test can tell none, one and a repeated one apart.
    /// </summary>
    private readonly List<KillCameraFinished> _finished = new();

    /// <summary>
    /// The level is put together by hand with just a player and a time controller, without loading
    /// a gameplay scene.
    /// </summary>
    public PlayerTests()
    {
        _player = ShootingSandbox.NewPlayer(new Vector3(0f, 0f, -10f));
        var level = new SceneObject("Level").AddComponent<LevelController>();
        level.Player = _player;
        level.TimeController = new TimeController();
        GlobalEventDispatcher.Instance.AddListener<KillCameraFinished>(e => _finished.Add(e));
    }

    public void Dispose() => _sandbox.Dispose();

    // The frame tick first, as the level controller runs it, then the frame's components.
    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            _sandbox.Tick.Update();
            _sandbox.Host.Step(1f / 60f);
        }
    }

    [Fact]
    public void A_kill_plays_the_slow_motion_once_and_its_end_lets_the_loss_show()
    {
        _player.KillTime = 0.5f;
        // The curve runs from 0.2 to 0.5 and never reaches 1, so a time scale of 1 at the end can
        // only come from the sequence restoring it.
        _player.KillTimescaleCurve = new AnimationCurve(new Keyframe(0f, 0.2f), new Keyframe(1f, 0.5f));
        _player.Kill(Vector3.UnitZ);
        Frames(2);
        Assert.True(Time.TimeScale < 1f);
        var headSpeed = _player.HeadRigidbody!.Velocity;

        _player.Kill(-Vector3.UnitZ); // a second bullet changes nothing
        // Five seconds of frames, ten times KillTime, which leaves room for a second event if the
        // second kill had started one.
        Frames(300);
        var finished = Assert.Single(_finished);
        Assert.Equal(GameOverReason.PlayerKilled, finished.Reason);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(_player.IsDead);
        Assert.NotEqual(Vector3.Zero, headSpeed);
    }

    [Fact]
    public void A_kill_curve_that_falls_to_zero_still_ends_on_real_time()
    {
        _player.KillTime = 1f;
        // At a scale of zero, game time stands still. The sequence must therefore be measured in
        // real time, or it would never end and the game would stay frozen.
        _player.KillTimescaleCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 0f));
        _player.Kill(Vector3.UnitZ);
        Frames(60);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Empty(_finished);
        Frames(200);
        Assert.Single(_finished);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_win_during_the_kill_slow_motion_stops_it_without_the_loss()
    {
        _player.Kill(Vector3.UnitZ);
        Frames(5);
        // Deactivate arrives while the slow motion runs. It must restore the time scale and also
        // hold back the event, or a won level would show the loss as well.
        _player.Deactivate();
        Frames(300);
        Assert.Empty(_finished);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(_player.IsKillTimescale);
    }

    [Fact]
    public void The_gun_pose_follows_the_weapon_in_use()
    {
        Var.WeaponSkinInfoId = 53;
        _player.UpdateGunPose();
        Assert.Equal(Player.Aim3, _player.LastTrigger);
        // The skin stays at 53, so the change of pose shows that a lent weapon takes precedence
        // over the owned one.
        GlobalSettings.BoosterWeaponId = 5; // a rocket launcher lent for the level
        _player.UpdateGunPose();
        Assert.Equal(Player.Aim4, _player.LastTrigger);
    }
}

[Collection(HostCollection.Name)]
public sealed class ShootModeConfigTests
{
    /// <summary>
    /// Each row damages one field: a speed that is not positive, a negative delay or radius, or a
    /// rectangle that has no size, too few numbers or a negative part.
    /// </summary>
    [Theory]
    [InlineData("""{"_ballSpeed": 0}""", "_ballSpeed")]
    [InlineData("""{"_ballSpeed": -4}""", "_ballSpeed")]
    [InlineData("""{"_shootDelay": -1}""", "_shootDelay")]
    [InlineData("""{"_screenShootRadius": -0.1}""", "_screenShootRadius")]
    [InlineData("""{"_screenShootRect": [0, 0, 0, 0]}""", "_screenShootRect")]
    [InlineData("""{"_screenShootRect": [0.5, 0.5]}""", "_screenShootRect")]
    [InlineData("""{"_screenShootRect": [0.5, -0.5, 0.5, 0.5]}""", "_screenShootRect")]
    public void A_damaged_value_falls_back_to_the_default_and_is_reported(string json, string field)
    {
        Engine.Log.Sink = null;
        // Built before the capture starts, so only messages from the deserialized config are
        // collected.
        var defaults = new ShootModeConfig();
        using var log = Engine.Log.Capture();
        var config = JsonSerializer.Deserialize<ShootModeConfig>(json, AssetStore.JsonOptions)!;
        Assert.Contains(log.Errors, e => e.Contains(field));
        // Speed and rectangle are compared in each row, so damage to one field must not disturb
        // these two either.
        Assert.Equal(defaults.BallSpeed, config.BallSpeed);
        Assert.Equal(defaults.ScreenShootRect, config.ScreenShootRect);
        Assert.True(config.ShootDelay >= 0f && config.ScreenShootRadius >= 0f);
    }

    [Fact]
    public void The_shipped_tuning_reads_without_a_fallback()
    {
        Engine.Log.Sink = null;
        using var log = Engine.Log.Capture();
        var config = ShootModeConfig.Load();
        Assert.Empty(log.Errors);
        // A broken speed falls back to the shipped one.
        Assert.Equal(ShootModeConfig.DefaultBallSpeed, config.BallSpeed);
        Assert.True(config.ScreenShootRect.X > 0f && config.ScreenShootRadius > 0f);
    }
}
