/*
 * Fires enemy bullets at a player with a shield and checks when the shield rises, how long it
 * stays up and what it costs. Fire takes a bullet from the pool and aims it at the head, while
 * other tests call TryActivate directly with a shooter position and a flight time.
 * Var.ShieldBoosterCount is the saved stock, and it starts at zero, so a test that needs a shield
 * sets it first. Hits on the player and label updates are counted from dispatched events.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scene;
using Game.Boosters;
using Game.Camera;
using Game.Events;
using Generic.GlobalEventDispatcher;

namespace Game.Tests.Combat;

/// <summary>The player's shield against enemy shots: raised by a burst, spent once, lowered after its window.</summary>
[Collection(HostCollection.Name)]
public sealed class ShieldBoosterTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly ShootingSandbox _sandbox = new();
    private readonly Player _player;
    private readonly List<EnemyBulletCollidePlayer> _hits = new();
    /// <summary>
    /// One label update is expected for each shield spent, so this also shows a shield being paid
    /// for twice.
    /// </summary>
    private int _labelEvents;

    public ShieldBoosterTests()
    {
        _player = ShootingSandbox.NewPlayer(new Vector3(0f, 0f, 10f));
        var level = new SceneObject("Level").AddComponent<LevelController>();
        level.Player = _player;
        GlobalEventDispatcher.Instance.AddListener<EnemyBulletCollidePlayer>(e => _hits.Add(e));
        GlobalEventDispatcher.Instance.AddListener<ShouldUpdateShieldsLabelEvent>(_ => _labelEvents++);
    }

    public void Dispose() => _sandbox.Dispose();

    private ShieldBooster Shield => _player.Shield!;

    private EnemyBulletController Fire(Vector3 from, float speed = 40f)
    {
        var obj = PoolManager.SpawnObject(PoolItemType.EnemyPistolBullet, from, Quaternion.Identity)!;
        var bullet = obj.GetComponent<EnemyBulletController>()!;
        bullet.Init(speed, _player.Head, null, 0f, 0f);
        return bullet;
    }

    [Fact]
    public void The_shipped_player_carries_a_shield_on_its_own_layer_around_its_chest()
    {
        Assert.True(_player.HasShield);
        Assert.Equal(Layers.Shield, Shield.SceneObject.Layer);
        Assert.True(Shield.Radius > 0.5f);
        Assert.True(Vector3.Distance(Shield.Position, _player.Head.Position) < Shield.Radius, "a shot at the head must meet the shield first");
    }

    [Fact]
    public void A_burst_is_turned_back_by_one_shield_whose_window_grows_with_every_shot()
    {
        Var.ShieldBoosterCount = 2;
        // Level with the head and 10 units in front of the player, so at speed 40 the flight takes
        // 10 / 40 = 0.25 s.
        var from = new Vector3(0f, _player.Head.Position.Y, 0f);
        var burst = new List<EnemyBulletController>();
        var elapsed = 0f;
        // Three shots 0.1 s apart, each 0.25 s from the player.
        for (var frame = 0; frame < 60 * 3; frame++)
        {
            // Fires on frames 0, 6 and 12. The first shot must raise the shield within its own
            // frame, or the loop would break at once.
            if (frame % 6 == 0 && burst.Count < 3) burst.Add(Fire(from));
            foreach (var b in burst) if (b.SceneObject.ActiveSelf) b.Step(Frame);
            _sandbox.Host.Step(Frame);
            elapsed += Frame;
            // Ends when the shield is lowered, so elapsed is the length of the window: 0.4 + 3 *
            // 1.1 * 0.25 = 1.225 s, give or take 0.05.
            if (!Shield.Activated) break;
        }

        Assert.Empty(_hits);
        Assert.False(_player.IsDead);
        // Three shots cost one shield, since shots that arrive while it is up only lengthen the
        // window.
        Assert.Equal(1, Var.ShieldBoosterCount);
        // 0.4 s and 1.1 times each flight time (10 / 40 s), counted from the first shot.
        Assert.InRange(elapsed, 0.4f + 3 * 1.1f * 0.25f - 0.05f, 0.4f + 3 * 1.1f * 0.25f + 0.05f);
        Assert.Equal(1, _labelEvents);
        Assert.True(Shield.ShieldCollider!.Enabled, "a shield is still saved");
        // The bullets set out toward positive Z, where the player stands, so a negative Z speed
        // means they were reflected and not just stopped.
        Assert.All(burst, b => Assert.True(b.Velocity.Z < 0f, "turned back toward the shooter"));
    }

    [Fact]
    public void The_window_of_two_shots_a_tenth_apart_lasts_one_and_a_half_seconds()
    {
        Var.ShieldBoosterCount = 1;
        Shield.TryActivate(Vector3.Zero, 0.5f);
        _sandbox.Host.StepFrames(6);
        Shield.TryActivate(Vector3.Zero, 0.5f);
        // Starts at 6 to include the frames already stepped between the two shots, because the
        // window counts from the first one. Each shot adds 1.1 * 0.5 = 0.55 s to the base of 0.4
        // s, which gives 1.5 s.
        var frames = 6;
        // The cap of 600 frames turns a shield that never lowers into a failed assertion and not
        // an endless loop.
        while (Shield.Activated && frames < 600)
        {
            _sandbox.Host.Step(Frame);
            frames++;
        }
        Assert.InRange(frames * Frame, 1.5f - 0.03f, 1.5f + 0.03f);
        Assert.Equal(0, Var.ShieldBoosterCount);
        Assert.Equal(1, _labelEvents);
        Assert.False(Shield.ShieldCollider!.Enabled, "the last shield is spent: nothing is caught for the rest of the level");
    }

    [Fact]
    public void Without_a_saved_shield_no_shot_raises_it_unless_shields_are_endless()
    {
        Shield.TryActivate(Vector3.Zero, 0.5f);
        Assert.False(Shield.Activated);
        var bullet = Fire(new Vector3(0f, _player.Head.Position.Y, 0f));
        // Up to half a second, twice the flight time, stopping at the first hit.
        for (var i = 0; i < 30 && _hits.Count == 0; i++) bullet.Step(Frame);
        Assert.True(_player.IsDead);

        GlobalSettings.InfiniteShields = true;
        Shield.TryActivate(Vector3.Zero, 0.5f);
        Assert.True(Shield.Activated);
        // An endless shield takes nothing from the stock, so the count stays at zero and does not
        // go negative.
        Assert.Equal(0, Var.ShieldBoosterCount);
    }

    [Fact]
    public void The_shield_faces_the_shooter_when_it_rises()
    {
        Var.ShieldBoosterCount = 1;
        var shooter = Shield.Position + new Vector3(5f, 0f, 0f);
        Shield.TryActivate(shooter, 0.2f);
        // Turns the shield's local forward axis, positive Z, into world space. A dot product above
        // 0.999 allows an error of about 2.5 degrees from the direction of the shooter.
        var forward = Vector3.Transform(Vector3.UnitZ, Shield.Transform.Rotation);
        Assert.True(Vector3.Dot(forward, Vector3.UnitX) > 0.999f);
    }

    [Theory]
    [InlineData(1, false, "Start")]
    [InlineData(1, true, "Show")]
    [InlineData(0, false, "Hidden")]
    public void The_level_start_shows_the_shield_only_to_a_player_who_has_one(int saved, bool always, string state)
    {
        Var.ShieldBoosterCount = saved;
        GlobalSettings.ShieldAlways = always;
        // Sends the camera animation's event directly, so no fly-in has to run; the single step
        // after it lets the animator take up its state.
        GlobalEventDispatcher.Instance.Dispatch(new CameraAnimationListener.Event(CameraAnimationListener.EventType.ShowShield));
        _sandbox.Host.Step(Frame);
        Assert.True(Shield.Animator!.IsInState(state), $"in {Shield.Animator.CurrentStateName}");
    }

    [Theory]
    [InlineData(0, 3, 0)]
    [InlineData(1, 0, 1)]
    public void A_lowered_shield_counts_as_a_loss_for_the_difficulty_only_while_the_remote_switch_says_so(int changes, int winStreak, int shieldLosses)
    {
        var record = new OrvaneKit.OrvaneGameConfig { shields_change_difficulty = changes };
        OrvaneKit.ZQManager.Instance.OnRemoteConfigReceived(System.Text.Json.JsonSerializer.Serialize(
            new OrvaneKit.RemoteConfig { game_settings = record }, OrvaneKit.ZQManager.JsonOptions));
        // A streak of 3 makes a reset visible: with the switch at 0 it stays 3 and no shield loss
        // is counted, with 1 it drops to 0 and one loss is counted.
        Var.WinStreak = 3;
        Var.ShieldBoosterCount = 1;
        Shield.TryActivate(Vector3.Zero, 0.1f);
        // One second, longer than the window of 0.4 + 1.1 * 0.1 = 0.51 s, so the shield has been
        // lowered by the time the streaks are read.
        _sandbox.Host.StepFrames(60);
        Assert.False(Shield.Activated);
        Assert.Equal(winStreak, Var.WinStreak);
        Assert.Equal(shieldLosses, Var.ShieldLoseStreak);
    }
}
