/*
 * Drives GameHintCollector through its static ShowHint and reads the outcome from the global
 * hint's type and animator triggers, from the hints shown over the scene, and from the counts in
 * LogAnalytics. The constructor builds the hint layer on a ScreenSandbox canvas for each test, and
 * Dispose ends that sandbox. Streaks depend on the game time between kills, so the tests advance
 * the clock with Run between calls.
 */
using System.Numerics;
using Game.Content;
using Game.Screens;
using Analytics;

namespace Game.Tests.UI;

/// <summary>The hint collector over a canvas: streaks on game time, smile style, switched-off hints, prepared texts.</summary>
[Collection(HostCollection.Name)]
public sealed class GameHintCollectorTests : IDisposable
{
    private readonly ScreenSandbox _ui = new();
    private readonly GameHintCollector _hints;

    public GameHintCollectorTests()
    {
        _hints = UiTemplates.BuildHintLayer(_ui.Canvas.SceneObject.GetComponent<Engine.UI.RectTransform>()!);
        // Lets the layer run some frames before a test calls ShowHint, which is static and gets no
        // reference to this collector.
        _ui.Step(10);
    }

    public void Dispose() => _ui.Dispose();

    private static void Kill() => GameHintCollector.ShowHint(GameHintType.Kill, Vector3.Zero);

    [Fact]
    public void Kills_close_together_show_double_triple_and_spree_and_a_pause_starts_again()
    {
        var shown = new List<GameHint.HintType?>();
        Kill();
        // Records null when the first kill has not fired the trigger, so a type left in
        // CurrentType cannot pass for a shown hint.
        shown.Add(_hints.GlobalHint!.Animator!.GetTrigger("Show") ? _hints.GlobalHint.CurrentType : null);
        foreach (var _ in Enumerable.Range(0, 3))
        {
            // 0.3 s is within the double-kill delay, so the second, third and fourth kills extend
            // one streak.
            _ui.Run(0.3f);
            Kill();
            shown.Add(_hints.GlobalHint.CurrentType);
        }
        Assert.Null(shown[0]);
        Assert.Equal(new GameHint.HintType?[] { GameHint.HintType.DoubleKill, GameHint.HintType.TripleKill, GameHint.HintType.KillingSpree }, shown.Skip(1));
        Assert.Equal("KILLING SPREE!", _hints.GlobalHint.Label!.Value);
        // The fourth kill raises neither number again: one streak of four gives one double and one
        // triple.
        Assert.Equal((1, 1), (LogAnalytics.ChunkHintCounts.DoubleKills, LogAnalytics.ChunkHintCounts.TripleKills));

        // Half a second past the delay ends the streak, so the next kill counts as 1 and not as 5.
        _ui.Run(GameHintCollector.DefaultDoubleKillDelay + 0.5f);
        Kill();
        Assert.Equal(1, _hints.KillCount);
    }

    [Fact]
    public void A_chain_of_blasts_shows_one_rampage_at_the_authored_count()
    {
        // Goes one blast past the rampage count, to prove that the extra blast does not count a
        // second rampage.
        for (var i = 0; i < GameHintCollector.DefaultRampageCount + 1; i++)
        {
            GameHintCollector.ShowHint(GameHintType.Explode, Vector3.Zero);
            _ui.Run(0.2f);
        }
        Assert.Equal(GameHint.HintType.Rampage, _hints.GlobalHint!.CurrentType);
        Assert.Equal(1, LogAnalytics.ChunkHintCounts.Rampages);
    }

    [Fact]
    public void Head_shots_leave_a_picture_over_the_scene_that_the_kill_cameras_can_clear()
    {
        GameHintCollector.ShowHint(GameHintType.HeadShot, new Vector3(0f, 0f, 10f));
        GameHintCollector.ShowHint(GameHintType.HeadShot, new Vector3(1f, 0f, 10f));
        Assert.Equal(2, _hints.ShownHints.Count(h => h.CurrentType == GameHint.HintType.HeadShot));
        Assert.Equal("HEADSHOT!", _hints.ShownHints[0].Label!.Value);
        Assert.Equal(2, LogAnalytics.ChunkHintCounts.HeadShots);

        GameHintCollector.DestroyHintsByType(GameHint.HintType.HeadShot);
        // The list is empty straight after the call, with no frame stepped in between.
        Assert.Empty(_hints.ShownHints);
    }

    [Fact]
    public void Smile_hints_hide_the_praise_pictures_but_a_kill_still_smiles_later_and_is_counted()
    {
        GlobalSettings.UseSmileHints = true;
        _hints.SmileTextures.Add(Engine.UI.UiSprites.Get(UiSpriteArt.Star)!);
        GameHintCollector.ShowHint(GameHintType.HeadShot, Vector3.Zero);
        Kill();
        Kill();
        Assert.Empty(_hints.ShownHints);
        Assert.False(_hints.GlobalHint!.Animator!.GetTrigger("Show"));
        // Counting does not depend on a picture: both numbers have risen although nothing is on
        // screen yet.
        Assert.Equal((1, 1), (LogAnalytics.ChunkHintCounts.DoubleKills, LogAnalytics.ChunkHintCounts.HeadShots));

        // Two kills leave two SingleKill hints after the delay, even though together they were
        // counted as a double.
        _ui.Run(_hints.DelayBeforeSmile + 0.1f);
        Assert.Equal(2, _hints.ShownHints.Count(h => h.CurrentType == GameHint.HintType.SingleKill));
    }

    [Fact]
    public void Switched_off_hints_show_and_count_nothing()
    {
        GlobalSettings.HintsDisabled = true;
        GameHintCollector.ShowHint(GameHintType.HeadShot, Vector3.Zero);
        Kill();
        Kill();
        GameHintCollector.ShowHint(GameHintType.Hostage, Vector3.Zero);
        Assert.Empty(_hints.ShownHints);
        // The streak does not advance either, so kills made while hints are off leave nothing
        // behind for a later one to build on.
        Assert.Equal(0, _hints.KillCount);
        Assert.Equal((0, 0), (LogAnalytics.ChunkHintCounts.DoubleKills, LogAnalytics.ChunkHintCounts.HeadShots));
        Assert.False(_hints.GlobalHint!.Animator!.GetTrigger("ShowHostage"));
    }

    [Fact]
    public void Every_text_is_prepared_once_at_the_start_and_the_hostage_warning_in_capitals()
    {
        foreach (var (type, id) in GameHintCollector.Texts)
            Assert.False(string.IsNullOrEmpty(_hints.TextureOf(type)?.Text), id);
        Assert.Equal("DON'T SHOOT HOSTAGES!", _hints.TextureOf(GameHint.HintType.HostageTutorial)!.Text);

        GameHintCollector.ShowHint(GameHintType.Hostage, Vector3.Zero);
        Assert.Equal(GameHint.HintType.HostageTutorial, _hints.GlobalHint!.CurrentType);
        Assert.True(_hints.GlobalHint.Animator!.GetTrigger("ShowHostage"));
    }
}
