using Game.Ragdoll;

namespace Game.Tests.Combat;

[Collection(HostCollection.Name)]
public sealed class LevelPlayTests : IDisposable
{
    private readonly LevelPlaySandbox _play = new();

    public void Dispose() => _play.Dispose();

    [Fact]
    public void Explore()
    {
        var lines = new List<string>();
        for (var level = 2; level <= 8; level++)
        {
            Engine.Persistence.PreferencesStore.DeleteAll();
            Var.Reset();
            GlobalSettings.StartImmediately = true;
            Var.CurrentLevel = level;
            var watch = System.Diagnostics.Stopwatch.StartNew();
            _play.Load();
            var started = _play.RunUntil(() => _play.Level!.IsGameStarted, 60 * 30);
            var gc = _play.Level!.GameController!;
            var lost = false;
            _play.Level.LoseScreenShown += _ => lost = true;
            var f0 = _play.Frames;
            _play.RunUntil(() => lost, 60 * 60);
            lines.Add($"level {level} started {started} hostages {gc.HostagesCount} simple {gc.SimpleEnemiesCount} chunks {gc.Patterns.Count} hostage-in-play {_play.LiveInPlay<Hostage>().Count()} lost {lost} reason {_play.Level.GameOverReason} after {_play.Frames - f0} frames; {watch.ElapsedMilliseconds} ms for {_play.Frames} frames");
        }
        Assert.Fail(string.Join("\n", lines));
    }
}
