/*
 * Plays level 3 without any input until the loss screen, notes on the way whether the bullet
 * camera and the camera holder's kill state were seen, and then checks that no kill camera is left
 * running and time is at full speed.
 */
using Game.Camera;
using Generic.GlobalEventDispatcher;

namespace Game.Tests.Combat;

/// <summary>The kill cameras inside a whole level on the shipped rig.</summary>
[Collection(HostCollection.Name)]
public sealed class KillCameraLevelTests : IDisposable
{
    private readonly LevelPlaySandbox _play = new();

    public KillCameraLevelTests() => Var.CompleteTutorial(BaseTutorial.TutorialType.Hostage);

    public void Dispose() => _play.Dispose();

    [Fact]
    public void An_idle_player_sees_the_level_begin_once_then_the_bullet_camera_and_the_kill_view_and_gets_time_back_at_the_loss()
    {
        Var.CurrentLevel = 3;
        GlobalSettings.StartImmediately = true;
        _play.Load();
        var starts = 0;
        GlobalEventDispatcher.Instance.AddListener<CameraAnimationListener.Event>(e =>
        {
            // The ShowShield event serves as the mark of the level's beginning, so a count of 1
            // means it began once.
            if (e.Type == CameraAnimationListener.EventType.ShowShield) starts++;
        });
        var level = _play.Level!;
        var end = "";
        level.LoseScreenShown += _ => end = "loss";
        var bulletCameraSeen = false;
        var killViewSeen = false;
        // The limit is 10800 steps, three minutes at sixty a second; a level that is never lost
        // then fails the check on end instead of looping for ever.
        for (var i = 0; i < 60 * 180 && end == ""; i++)
        {
            _play.Step();
            // Both sights last only part of the run, so each is latched once seen.
            bulletCameraSeen |= KillCameraAnimator.IsAnimation;
            killViewSeen |= SceneLinks.MainCameraAnimator?.IsInState("Kill") == true;
        }

        Assert.Equal("loss", end);
        Assert.Equal(1, starts);
        Assert.True(bulletCameraSeen, "no bullet camera on the enemy's shot");
        Assert.True(killViewSeen, "the camera holder did not play the kill");
        Assert.False(KillCameraAnimator.IsAnimation || KillEnemyCameraAnimator.IsAnimation);
        Assert.Equal(1f, Engine.Timing.Time.TimeScale);
    }
}
