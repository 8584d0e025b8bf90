using Engine;
using Engine.Hosting;
using Engine.Scene;

namespace Desktop.Tests;

[Collection(HostCollection.Name)]
public sealed class LoadingSceneTests
{
    // The bar's warm-up builds floors, figures and the camera holder and reads the level's tables: none of it
    // may move the seeded numbers the first level is drawn from, link itself to the scene or leave objects.
    [Fact]
    public void The_loading_bar_warm_up_draws_no_random_number_and_leaves_no_link_or_object()
    {
        const int seed = 7;
        Game.GameStatics.ResetAll(seed);
        Log.Sink = null;
        var host = new GameHost(new HeadlessPlatform(1f / 60f));
        Assert.True(Program.TryStartGame());
        LoadingScene.WarmsFirstRun = true;
        SceneManager.Register(LoadingScene.Name, LoadingScene.Build);
        SceneManager.LoadSceneNow(LoadingScene.Name);
        var scene = SceneManager.ActiveScene!;
        var before = scene.RootObjects.Count;

        // Every warm-up step has run and the bar has not finished yet.
        host.StepFrames(110);

        Assert.Equal(LoadingScene.Name, SceneManager.ActiveScene!.Name);
        Assert.Equal(new Random(seed).Next(0, int.MaxValue), GameRandom.Range(0, int.MaxValue));
        Assert.Null(SceneLinks.WeaponHolder);
        Assert.Null(SceneLinks.LevelController);
        Assert.Null(SceneLinks.MainCameraHolder);
        Assert.Equal(before, scene.RootObjects.Count);
    }
}
