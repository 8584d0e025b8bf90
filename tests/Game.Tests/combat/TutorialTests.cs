/*
 * Plays real levels through LevelPlaySandbox and checks how each lesson holds time, filters shots
 * and gets saved. A test calls StartLevel first, since Lesson, Message and ShotsMade read the
 * loaded scene and level; WaitForMessage then steps until the lesson's message is up, and the test
 * clicks, steps and reads the results. The state read back is static (Time.TimeScale, Var,
 * GlobalSettings, the screen manager), so the class belongs to a shared xUnit collection, whose
 * tests do not run in parallel. xUnit builds the class anew for each test, so each one gets its
 * own sandbox and disposes it.
 */
using System.Numerics;
using Engine.Timing;
using Game.Ragdoll;
using Game.Screens;

namespace Game.Tests.Combat;

/// <summary>The opening levels' lessons played through clicks: time stops, only the lesson's shot passes, the lesson is saved.</summary>
[Collection(HostCollection.Name)]
public sealed class TutorialTests : IDisposable
{
    private readonly LevelPlaySandbox _play = new();

    /// <summary>
    /// The field initialiser has already built the sandbox when this runs. The hostage lesson
    /// counts as completed from the start, and no test here asserts on it.
    /// </summary>
    public TutorialTests() => Var.CompleteTutorial(BaseTutorial.TutorialType.Hostage);

    public void Dispose() => _play.Dispose();

    /// <summary>
    /// Sets the level number and StartImmediately before loading, then steps until the game has
    /// started. Returns only a started level; otherwise the assertion fails after the limit of 60 *
    /// 30 = 1800.
    /// </summary>
    private LevelController StartLevel(int level)
    {
        Var.CurrentLevel = level;
        GlobalSettings.StartImmediately = true;
        _play.Load();
        // The pattern "is var _" matches any result, so DeclineStartPopup is called on each poll
        // for its effect alone and only IsGameStarted decides when the wait ends.
        Assert.True(_play.RunUntil(() => _play.DeclineStartPopup() is var _ && _play.Level!.IsGameStarted, 60 * 30), "the level did not start");
        return _play.Level!;
    }

    /// <summary>
    /// Looked up afresh on each read, so it follows the screen as it opens and closes. Null covers
    /// a missing screen manager, no open message and a screen of another type, which lets the tests
    /// read null as "no lesson is showing".
    /// </summary>
    private static TutorialMessage? Message =>
        ScreenManager.InstanceOrNull?.TryGetScreen(UIScreens.TutorialMessage) as TutorialMessage;

    /// <summary>
    /// Single makes the test fail unless the active scene holds exactly one such lesson, so a level
    /// with none or two of them is caught here.
    /// </summary>
    private static T Lesson<T>() where T : BaseTutorial =>
        Engine.Scene.SceneManager.ActiveScene!.FindComponents<T>().Single();

    /// <summary>
    /// Lets two more steps pass once the message appears, then reads it again, so the returned
    /// screen is the one present after those steps.
    /// </summary>
    private TutorialMessage WaitForMessage()
    {
        Assert.True(_play.RunUntil(() => Message != null, 60 * 30), "the lesson never began");
        _play.Step(2);
        return Message!;
    }

    /// <summary>
    /// A running count for the current shooter: tests store it before a click and compare the
    /// difference. The cast throws if the shooter is of another kind.
    /// </summary>
    private int ShotsMade => ((DirectShooter)_play.Level!.GameController!.CurrentShooter!).ShotsMade;

    // A point of the shooting area that no figure or barrel covers: the sky above the tower.
    private static Vector2 EmptyPoint => new(270f, 700f);

    /// <summary>
    /// Covers the whole course of the kill lesson: a tap beside the enemy changes nothing, a tap on
    /// it fires once and releases time, and the saved flag follows only after the win event.
    /// </summary>
    [Fact]
    public void The_kill_lesson_stops_time_fires_only_at_its_enemy_and_is_saved_when_the_level_is_won()
    {
        var level = StartLevel(1);
        var message = WaitForMessage();
        var lesson = Lesson<Tutorial>();
        var target = lesson.TargetObject!.GetComponent<Enemy>()!;
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(LocalisedString.GetLocalisedString(Tutorial.EnemyMessage), message.TutorialText!.Value);
        Assert.False(message.CloseOnClick);

        var shots = ShotsMade;
        _play.Click(EmptyPoint);
        _play.Step(10);
        Assert.Equal(shots, ShotsMade);
        Assert.NotNull(Message);
        Assert.Equal(0f, Time.TimeScale);

        // The enemy's world centre is turned into a screen point, so the click goes through the
        // same input path as a player's tap. Value throws if the centre has no screen point.
        _play.Click(LevelPlaySandbox.ScreenPoint(target.Center)!.Value);
        _play.Step(3);
        Assert.Null(Message);
        Assert.Equal(shots + 1, ShotsMade);
        Assert.True(Time.TimeScale > 0f);
        // The shot is counted within three steps, but the kill is waited for separately, up to 300
        // steps, as it need not come in the same step.
        Assert.True(_play.RunUntil(() => target.IsKilled, 60 * 5), "the lesson's shot did not kill its enemy");
        Assert.False(Var.IsTutorialComplete(BaseTutorial.TutorialType.KillEnemy));

        // The level's win is what saves it.
        Generic.GlobalEventDispatcher.GlobalEventDispatcher.Instance.Dispatch(new Game.Events.LevelWinEvent());
        Assert.True(Var.IsTutorialComplete(BaseTutorial.TutorialType.KillEnemy));
        Assert.NotNull(level);
    }

    [Fact]
    public void A_lesson_takes_the_third_missed_tap_as_its_shot_so_time_never_stays_stopped()
    {
        StartLevel(1);
        WaitForMessage();
        var target = Lesson<Tutorial>().TargetObject!.GetComponent<Enemy>()!;
        var shots = ShotsMade;
        // Stops one tap short of the limit: with a limit of 3, i takes 1 and 2, and both taps
        // leave the message up and the count unchanged. The click after the loop is the one
        // accepted.
        for (var i = 1; i < BaseTutorial.MissedTapsAccepted; i++)
        {
            _play.Click(EmptyPoint);
            _play.Step(6);
            Assert.NotNull(Message);
        }
        Assert.Equal(shots, ShotsMade);

        _play.Click(EmptyPoint);
        _play.Step(3);
        Assert.Null(Message);
        Assert.Equal(shots + 1, ShotsMade);
        // The accepted tap was still at the empty point, so this kill shows that the lesson sends
        // the shot to its own enemy and not to where the tap landed.
        Assert.True(_play.RunUntil(() => target.IsKilled, 60 * 5), "the accepted shot did not go to the lesson's enemy");
    }

    [Fact]
    public void Shooting_the_lessons_enemy_before_it_is_due_skips_the_lesson_and_saves_it_only_on_the_win()
    {
        StartLevel(1);
        var lesson = Lesson<Tutorial>();
        var target = lesson.TargetObject!.GetComponent<Enemy>()!;
        var bone = target.SceneObject.GetComponentsInChildren<Engine.Physics.Collider>().First();
        // Precondition of the test: the rig must still be short of the lesson's start, or the hit
        // below would not be an early one.
        Assert.True(SceneLinks.CurveProgress!.PatternPercent < lesson.StartProgress);
        // The event is raised by hand with a hit on one of the enemy's own colliders, so the
        // lesson hears of a shot at its enemy without any click.
        Generic.GlobalEventDispatcher.GlobalEventDispatcher.Instance.Dispatch(
            new Game.Events.PlayerFiredEvent(new Engine.Physics.RaycastHit(bone, target.Center, Vector3.UnitZ, 10f)));

        // Ignores readings taken during a transition and asks for 0.05 beyond the start: a lesson
        // due at 0.30 must still be silent once progress exceeds 0.35.
        var passed = _play.RunUntil(() => SceneLinks.CurveProgress is { InTransition: false } c && c.PatternPercent > lesson.StartProgress + 0.05f, 60 * 30);
        Assert.True(passed, "the rig never passed the lesson's start");
        Assert.Null(Message);
        Assert.False(lesson.IsStarted);
        Assert.False(Var.IsTutorialComplete(BaseTutorial.TutorialType.KillEnemy));
        Generic.GlobalEventDispatcher.GlobalEventDispatcher.Instance.Dispatch(new Game.Events.LevelWinEvent());
        Assert.True(Var.IsTutorialComplete(BaseTutorial.TutorialType.KillEnemy));
    }

    [Fact]
    public void The_explosion_lesson_closes_on_a_tap_gives_time_back_and_is_saved_at_once()
    {
        StartLevel(2);
        var message = WaitForMessage();
        // Unlike the kill lesson, this message closes on a click, and the flag is set below
        // without any win event being dispatched.
        Assert.True(message.CloseOnClick);
        Assert.Equal(0f, Time.TimeScale);
        var barrel = Lesson<Tutorial>().TargetObject!.GetComponent<Explosive>()!;

        _play.Click(LevelPlaySandbox.ScreenPoint(barrel.GetCenter())!.Value);
        _play.Step(3);
        Assert.Null(Message);
        Assert.True(Var.IsTutorialComplete(BaseTutorial.TutorialType.Explosion));
        // Polled and not asserted at once: a scale above 0.5 must be reached within 60 steps of
        // the closing tap.
        Assert.True(_play.RunUntil(() => Time.TimeScale > 0.5f, 60), "time did not come back");
        Assert.True(_play.RunUntil(() => barrel.IsDestroyed, 60 * 3), "the tap that closed the lesson did not set the barrel off");
    }

    [Fact]
    public void The_armoured_lesson_starts_on_a_hit_seen_on_screen_and_passes_the_next_shot_at_that_enemy()
    {
        StartLevel(4);
        var lesson = Lesson<Game.Tutorials.ArmoredTutorial>();
        // The enemy is found through the chunk that contains the lesson; Single requires that
        // chunk to hold exactly one enemy.
        var armoured = lesson.SceneObject.GetComponentInParent<PatternController>()!.GetComponentsInChildren<Enemy>().Single();
        var dispatcher = Generic.GlobalEventDispatcher.GlobalEventDispatcher.Instance;
        // Viewport coordinates run from 0 to 1 across the screen, and a positive Z lies in front
        // of the camera. The margin of 0.1 makes a centre at X = 0.05 count as out of view though
        // it is inside the frame.
        bool OnScreen()
        {
            var v = SceneLinks.MainCamera!.WorldToViewportPoint(armoured.Center);
            return v.Z > 0f && v.X is > 0.1f and < 0.9f && v.Y is > 0.1f and < 0.9f;
        }

        // Its first hit (the event the enemy raises) while it is out of view teaches nothing yet.
        if (!OnScreen())
        {
            dispatcher.Dispatch(new Game.DamageSystem.EnemyDamagedEvent(armoured));
            Assert.False(lesson.IsStarted);
        }
        Assert.True(_play.RunUntil(OnScreen, 60 * 30), "the armoured enemy never came into view");
        dispatcher.Dispatch(new Game.DamageSystem.EnemyDamagedEvent(armoured));
        _play.Step(2);
        Assert.NotNull(Message);
        Assert.Equal(0f, Time.TimeScale);
        // The lesson must take its target from the damage event, so the very same enemy object is
        // expected.
        Assert.Same(armoured, lesson.TargetEnemy);

        var shots = ShotsMade;
        _play.Click(EmptyPoint);
        _play.Step(6);
        Assert.Equal(shots, ShotsMade);
        _play.Click(LevelPlaySandbox.ScreenPoint(armoured.Center)!.Value);
        _play.Step(3);
        Assert.Null(Message);
        Assert.Equal(shots + 1, ShotsMade);
        Assert.True(Var.IsTutorialComplete(BaseTutorial.TutorialType.Armored));
        Assert.True(_play.RunUntil(() => Time.TimeScale > 0.5f, 60), "time did not come back");
    }

    [Fact]
    public void The_sphere_lesson_takes_a_tap_toward_the_sphere_and_suppresses_one_elsewhere()
    {
        var links = new[] { "Tower_Entrance_01", Game.Content.ChunkNames.EnergySphereTutorial }
            .Select(n => new Game.Configs.PatternConfigs.TextAssetLink($"Assets/Resources/{Game.Content.ChunkNames.Folder}/{n}.bytes")).ToList();
        // The custom level has to be in place before StartLevel loads anything; it puts the sphere
        // chunk after an entrance, which level 1 is then played with.
        GlobalSettings.CustomLevel = Game.Configs.PatternConfigs.TutorialPatternsConfig.CreateInstance(links, LevelType.Simple, "", "");
        StartLevel(1);
        var lesson = Lesson<Game.Tutorials.EnergySphereTutorial>();
        // The floor's riflemen hold their fire: only the sphere matters here.
        foreach (var enemy in Engine.Scene.SceneManager.ActiveScene!.FindComponents<Enemy>().ToList()) enemy.Enabled = false;
        var message = WaitForMessage();
        Assert.Equal(LocalisedString.GetLocalisedString(Game.Tutorials.EnergySphereTutorial.Message), message.TutorialText!.Value);
        // The lesson may begin only within its window, from StartProgress to StartProgress +
        // StartWindow, both ends included.
        Assert.InRange(SceneLinks.CurveProgress!.PatternPercent, lesson.StartProgress, lesson.StartProgress + Game.Tutorials.EnergySphereTutorial.StartWindow);
        Assert.Equal(0f, Time.TimeScale);

        var shots = ShotsMade;
        _play.Click(EmptyPoint);
        _play.Step(6);
        Assert.Equal(shots, ShotsMade);
        Assert.NotNull(Message);
        _play.Click(LevelPlaySandbox.ScreenPoint(lesson.Transform.Position)!.Value);
        _play.Step(3);
        Assert.Null(Message);
        Assert.Equal(shots + 1, ShotsMade);
        Assert.True(Var.IsTutorialComplete(BaseTutorial.TutorialType.EnergySphere));
    }

    [Fact]
    public void The_autoplayer_answers_the_opening_lessons_and_wins_their_levels()
    {
        // Created before the load and without StartLevel, so the runner itself brings levels 1 and
        // 2 to their end. The limit of 60 * 60 * 5 = 18000 covers both levels together.
        using var runner = new Game.Autoplay.AutoplayRunner(new Game.Autoplay.AutoplayLevels(1, 2));
        _play.Load();
        Assert.True(_play.RunUntil(() => runner.Finished, 60 * 60 * 5), "the run did not finish");
        // Assert.All also passes on an empty report; the two saved flags checked next are what
        // prove that the lessons were met.
        Assert.All(runner.Report.Results, r => Assert.True(r.IsWon, r.Line()));
        Assert.True(Var.IsTutorialComplete(BaseTutorial.TutorialType.KillEnemy));
        Assert.True(Var.IsTutorialComplete(BaseTutorial.TutorialType.Explosion));
    }

    /// <summary>
    /// Two separate reasons for a lesson to stay silent: already saved, which is set before the
    /// level starts, and the HUD switched off, which is set once it has started but before the
    /// lesson is due.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Saved_lessons_and_a_switched_off_hud_never_stop_time(bool saved, bool hudOff)
    {
        if (saved) Var.CompleteTutorial(BaseTutorial.TutorialType.KillEnemy);
        StartLevel(1);
        if (hudOff) GlobalSettings.HudEnabled = false;
        var lesson = Lesson<Tutorial>();
        var passed = _play.RunUntil(() =>
        {
            var curve = SceneLinks.CurveProgress;
            return curve != null && !curve.InTransition && curve.PatternPercent > lesson.StartProgress + 0.05f;
        }, 60 * 30);
        Assert.True(passed, "the rig never passed the lesson's start");
        Assert.Null(Message);
        Assert.False(lesson.IsStarted);
    }
}
