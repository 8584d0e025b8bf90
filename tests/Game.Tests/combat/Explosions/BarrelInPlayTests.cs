using System.Numerics;

namespace Game.Tests.Combat.Explosions;

/// <summary>A barrel shot in a played level, through the tap, the shot, the bullet and the game controller.</summary>
[Collection(HostCollection.Name)]
public sealed class BarrelInPlayTests : IDisposable
{
    private readonly LevelPlaySandbox _play = new();

    public BarrelInPlayTests() => Var.CompleteTutorial(BaseTutorial.TutorialType.Hostage);

    public void Dispose() => _play.Dispose();

    private Explosive? BarrelOnScreen(out Vector2 point)
    {
        point = default;
        var gc = _play.Level?.GameController;
        if (gc == null || !gc.IsStarted) return null;
        var index = gc.FirstActivePatternIndex();
        if (index < 0) return null;
        // Only a barrel a shot can reach: one on screen may still stand behind a wall.
        var eyes = new Game.Autoplay.AutoplayEyes();
        eyes.Look(Engine.Scene.SceneManager.ActiveScene, Engine.Rendering.Camera.Main, 540, 960);
        foreach (var seen in eyes.Explosives)
        {
            var barrel = (Explosive)seen.Target;
            if (barrel.IsDestroyed) continue;
            point = seen.ScreenPoint;
            return barrel;
        }
        return null;
    }

    [Fact]
    public void A_tapped_barrel_goes_off_through_the_game_controller_once()
    {
        // The first level's lesson would stop time until its enemy is shot.
        Var.CompleteTutorial(BaseTutorial.TutorialType.KillEnemy);
        Var.CurrentLevel = 1;
        GlobalSettings.StartImmediately = true;
        _play.Load();
        Assert.True(_play.RunUntil(() => _play.Level!.IsGameStarted, 60 * 30), "the level did not start");
        Assert.NotNull(_play.Level!.GameController!.ExplosionManager);

        Explosive? barrel = null;
        var point = default(Vector2);
        Assert.True(_play.RunUntil(() => (barrel = BarrelOnScreen(out point)) != null, 60 * 40), "no barrel came into sight");
        _play.Click(point);
        Assert.True(_play.RunUntil(() => barrel!.HasGoneOff, 60), "the tapped barrel did not go off");
        Assert.False(barrel!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_tower_floors_paired_barrels_chain_in_play()
    {
        Var.CurrentLevel = 3;
        GlobalSettings.StartImmediately = true;
        _play.Load();
        Assert.True(_play.RunUntil(() => _play.Level!.IsGameStarted, 60 * 30), "the level did not start");
        var gc = _play.Level!.GameController!;
        var floor = gc.Patterns.FirstOrDefault(p => p.Name.StartsWith("Tower_Floor_03", StringComparison.Ordinal));
        Assert.True(floor != null, "level 3 no longer holds the floor with the barrel pair");
        var barrels = floor!.GetComponentsInChildren<Explosive>();
        Assert.Equal(2, barrels.Count);
        gc.ExplosionManager!.ExplodeExplosive(barrels[0], false);
        _play.Step(30);
        Assert.All(barrels, b => Assert.True(b.HasGoneOff));
    }

    // A barrel far below the level, so its blast reaches nothing and no other slow motion mixes in.
    private Explosive LoneBarrel(bool slowTime)
    {
        var barrel = Engine.Resources.AssetStore.Instantiate(Game.Content.ContentTemplates.ExplosiveBarrel)!;
        barrel.Transform.Position = new Vector3(0f, -500f, 0f);
        barrel.GetComponent<Engine.Physics.Rigidbody>()!.IsKinematic = true;
        var explosive = barrel.GetComponent<Explosive>()!;
        explosive.SlowTime = slowTime;
        return explosive;
    }

    private static void Shoot(Explosive barrel) =>
        Generic.GlobalEventDispatcher.GlobalEventDispatcher.Instance.Dispatch(
            new Game.Events.BulletCollideObjectEvent(barrel.SceneObject, new Engine.Scene.SceneObject("Bullet")));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_shot_barrel_slows_time_at_once_for_a_little_over_a_real_second(bool slowTime)
    {
        Var.CurrentLevel = 1;
        GlobalSettings.StartImmediately = true;
        _play.Load();
        Assert.True(_play.RunUntil(() => _play.Level!.IsGameStarted, 60 * 30), "the level did not start");
        var before = Engine.Timing.Time.TimeScale;
        var step = Engine.Timing.Time.FixedDeltaTime / before;
        var barrel = LoneBarrel(slowTime);

        Shoot(barrel);
        Assert.True(barrel.HasGoneOff);
        if (!slowTime)
        {
            Assert.Equal(before, Engine.Timing.Time.TimeScale);
            return;
        }
        Assert.Equal(0.15f, Engine.Timing.Time.TimeScale, 4);
        Assert.Equal(0.15f * step, Engine.Timing.Time.FixedDeltaTime, 6);

        // Held through 1.15 s of real time, however slow the game runs meanwhile.
        _play.Step(66);
        Assert.Equal(0.15f, Engine.Timing.Time.TimeScale, 4);

        // Then it ends: at once with nothing else asking, gliding back under a path segment's request.
        _play.Step(4);
        Assert.True(Engine.Timing.Time.TimeScale > 0.15f + 0.01f, "the slow motion outlived its 1.15 s");
        Assert.True(_play.RunUntil(() => MathF.Abs(Engine.Timing.Time.TimeScale - before) < 0.01f, 40), "time did not come back");
    }

    [Fact]
    public void A_slow_motion_cleared_by_the_end_of_the_level_lets_its_later_steps_pass_without_an_error()
    {
        Var.CurrentLevel = 1;
        GlobalSettings.StartImmediately = true;
        _play.Load();
        Assert.True(_play.RunUntil(() => _play.Level!.IsGameStarted, 60 * 30), "the level did not start");
        using var log = Engine.Log.Capture();
        Shoot(LoneBarrel(slowTime: true));
        Assert.Equal(0.15f, Engine.Timing.Time.TimeScale, 4);
        // A win or a loss clears every request before the slow motion's own 1 s and 1.15 s steps come.
        _play.Level!.TimeController!.Clear();
        _play.Step(80);
        Assert.Empty(log.Errors);
    }
}
