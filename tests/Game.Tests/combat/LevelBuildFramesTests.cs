namespace Game.Tests.Combat;

/// <summary>How the running gameplay scene spreads a level's build over its first frames.</summary>
[Collection(HostCollection.Name)]
public sealed class LevelBuildFramesTests : IDisposable
{
    private readonly LevelPlaySandbox _play = new();

    public void Dispose() => _play.Dispose();

    // The scene's start frame builds floor 0 alone and each frame after one more, so no frame builds two.
    [Theory]
    [InlineData(1)]
    [InlineData(12)]
    [InlineData(25)]
    public void The_start_frame_builds_floor_0_alone_and_each_frame_after_one_more(int level)
    {
        Var.CurrentLevel = level;
        _play.Load();
        var generator = _play.Level!.LevelGenerator!;
        Assert.True(generator.CountFloors >= 2);

        for (var built = 1; built <= generator.CountFloors; built++)
        {
            Assert.Equal(built, generator.Patterns.Count);
            _play.Step();
        }
        Assert.True(generator.IsFloorsGenerated);
    }
}
