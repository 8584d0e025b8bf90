using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Persistence;
using Engine.Scene;
using Engine.UI;
using Game.Screens;
using OrvaneKit;
using OrvaneKit.Native;

namespace Game.Tests.UI;

/// <summary>
/// A headless game with the kit's local native side, saved values in a temporary folder, the UI root
/// of a scene, and taps aimed at nodes by name.
/// </summary>
public sealed class ScreenSandbox : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "screens-" + Guid.NewGuid().ToString("N"));

    public ScreenSandbox(LocalNativeSettings? settings = null, bool overlaysFirst = false)
    {
        GameStatics.ResetAll(7);
        Log.Sink = null;
        Platform = new HeadlessPlatform();
        Host = new GameHost(Platform);
        DataFolder.Override(_dir);
        Native = new LocalNativeSide(settings ?? new LocalNativeSettings { InterstitialSeconds = 1f, RewardedSeconds = 2f });
        ZQManager.Install(Native);
        if (overlaysFirst) Overlays = KitOverlays.Install(SceneManager.PersistentScene);
        Orvane.init(new OrvaneConfig { appKey = "test" });
        Host.StepFrames(3);
        Manager = UiRoot.Create(SceneManager.ActiveScene);
        Host.StepFrames(1);
    }

    public GameHost Host { get; }
    public HeadlessPlatform Platform { get; }
    public LocalNativeSide Native { get; }
    public ScreenManager Manager { get; }

    /// <summary>The kit's overlays when they were installed before the kit started.</summary>
    public KitOverlays? Overlays { get; }

    public Canvas Canvas => Manager.SceneObject.GetComponent<Canvas>()!;

    public T Show<T>(UIScreens id) where T : BaseScreen => Assert.IsAssignableFrom<T>(Manager.Show(id));

    public void Step(int frames = 1) => Host.StepFrames(frames);

    /// <summary>Runs frames for the given seconds of real time.</summary>
    public void Run(float seconds) => Host.StepFrames((int)MathF.Ceiling(seconds / Platform.FrameSeconds));

    /// <summary>The node at a path of names under the object.</summary>
    public static RectTransform Node(Component under, string path) =>
        under.Transform.Find(path)?.SceneObject.GetComponent<RectTransform>() ?? throw new InvalidOperationException("No node " + path);

    /// <summary>Where a text's lines stand in its node, from its layout and alignment.</summary>
    public static UiRect InkOf(Text text)
    {
        var layout = text.Layout;
        var box = text.RectTransform.Rect;
        var x = text.Horizontal switch
        {
            HorizontalAlign.Left => box.X,
            HorizontalAlign.Right => box.Max.X - layout.Width,
            _ => box.Center.X - layout.Width * 0.5f,
        };
        var y = text.Vertical switch
        {
            VerticalAlign.Top => box.Max.Y - layout.Height,
            VerticalAlign.Bottom => box.Y,
            _ => box.Center.Y - layout.Height * 0.5f,
        };
        return new UiRect(x, y, layout.Width, layout.Height);
    }

    /// <summary>A rectangle of a node's own space in canvas units, lowest corner first.</summary>
    public static (Vector2 Min, Vector2 Max) CanvasBox(RectTransform node, UiRect local)
    {
        var a = node.LocalToCanvas(local.Min);
        var b = node.LocalToCanvas(local.Max);
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>A finger down and up on the node's centre, as a player's tap.</summary>
    public void Tap(RectTransform node)
    {
        var canvas = node.SceneObject.GetComponentInParent<Canvas>() ?? Canvas;
        canvas.UpdateLayout(Platform.ScreenWidth, Platform.ScreenHeight);
        var point = canvas.CanvasToScreen(node.LocalToCanvas(node.Rect.Center));
        Platform.QueueTap(point);
        Step(2);
    }

    public void Tap(Component under, string path) => Tap(Node(under, path));

    /// <summary>Hands the kit a server record changed by the test.</summary>
    public void Serve(Action<OrvaneGameConfig> change)
    {
        var record = new OrvaneGameConfig();
        change(record);
        ZQManager.Instance.OnRemoteConfigReceived(System.Text.Json.JsonSerializer.Serialize(new RemoteConfig { game_settings = record }, ZQManager.JsonOptions));
    }

    public void Back()
    {
        Platform.QueueBackKey();
        Step(1);
    }

    public void Dispose()
    {
        GameStatics.ResetAll();
        DataFolder.Override(null);
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }
}
