/*
 * Plays one real level at a time with the autoplayer and checks how it answers the offers that
 * come before play. A runner is built over a one-level range, the sandbox loads the game, and the
 * sandbox then steps until the runner says it is finished. What matters happens in the middle of
 * the run, so the polling callback samples global state while the level goes on.
 */
using Game.Autoplay;
using Game.Tests.Combat;

namespace Game.Tests.Debug;

/// <summary>The autoplayer before a level: it answers the offers with the buttons a person would tap.</summary>
[Collection(HostCollection.Name)]
public sealed class AutoplayBoosterTests : IDisposable
{
    private readonly LevelPlaySandbox _play = new();

    public void Dispose() => _play.Dispose();

    [Fact]
    public void It_takes_the_shield_for_a_video_and_wins_the_level_with_it()
    {
        // The kit started, so videos can be ready.
        OrvaneKit.Orvane.init(new OrvaneKit.OrvaneConfig { appKey = "test" });
        _play.Step(3);
        using var runner = new AutoplayRunner(new AutoplayLevels(6, 6));
        _play.Load();
        // -1 stands for "not sampled yet": the count is taken once, at the first poll that sees
        // the game started, so later changes do not matter.
        var shieldsAtStart = -1;
        Assert.True(_play.RunUntil(() =>
        {
            if (shieldsAtStart < 0 && _play.Level is { IsGameStarted: true }) shieldsAtStart = Var.ShieldBoosterCount;
            return runner.Finished;
        }, 60 * 60 * 3), "the run did not finish");
        Assert.True(runner.Report.Results.Single().IsWon, runner.Report.Results.Single().Line());
        Assert.Equal(3, shieldsAtStart);
        Assert.True(Var.ShieldBoosterOfferShown);
    }

    [Fact]
    public void It_declines_the_lent_gun_and_plays_with_its_own()
    {
        using var runner = new AutoplayRunner(new AutoplayLevels(2, 2));
        _play.Load();
        var lent = false;
        Assert.True(_play.RunUntil(() =>
        {
            // Collected on each poll, so a lent weapon that is gone again before the end still
            // fails the test.
            lent |= GlobalSettings.BoosterWeaponId != -1;
            return runner.Finished;
        }, 60 * 60 * 3), "the run did not finish");
        Assert.True(runner.Report.Results.Single().IsWon);
        Assert.False(lent);
    }
}
