using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using Engine.Scene;
using Engine.UI;
using Game;
using Game.Screens;

namespace UiBenchmarks;

/// <summary>
/// One frame of UI work with the lose screen open over the level bar: laying the canvas out,
/// hit-testing a few points and building the draw list.
/// </summary>
[MemoryDiagnoser]
public class LoseScreenFrameBenchmarks
{
    private const int Width = 1080;
    private const int Height = 1920;

    private static readonly Vector2[] _probes = { new(540f, 960f), new(100f, 1850f), new(540f, 700f), new(900f, 300f) };

    private Canvas _canvas = null!;

    /// <summary>Builds the level bar and the lose screen headless and lets their animations settle.</summary>
    public static Canvas Open()
    {
        GameStatics.ResetAll(1);
        Log.Sink = null;
        var platform = new HeadlessPlatform(1f / 60f, Width, Height);
        var host = new GameHost(platform);
        var manager = UiRoot.Create(SceneManager.ActiveScene);
        var bar = (LevelBar)manager.Show(UIScreens.LevelBar)!;
        bar.SetLevel(12);
        bar.SetFloors(8);
        bar.EnableProgress(true);
        bar.SetProgress(3);
        var lose = (LoseScreen)manager.Show(UIScreens.GameOverScreen)!;
        lose.SetGameOverInfo(new LoseScreen.GameOverInfo(12, 3, 8, GameOverReason.PlayerKilled, false));
        host.StepFrames(120);
        return manager.SceneObject.GetComponent<Canvas>()!;
    }

    /// <summary>The frame's UI work; returns something of it so nothing is optimised away.</summary>
    public static int Frame(Canvas canvas)
    {
        canvas.UpdateLayout(Width, Height);
        var hits = 0;
        for (var i = 0; i < _probes.Length; i++)
            if (UiSystem.Raycast(_probes[i], out _) != null) hits++;
        return UiSystem.BuildDrawList(Width, Height).Count + hits;
    }

    [GlobalSetup]
    public void Setup() => _canvas = Open();

    [Benchmark]
    public int LayoutHitTestAndDrawList() => Frame(_canvas);
}
