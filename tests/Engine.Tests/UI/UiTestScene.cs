/*
 * Sets up what the UI tests share: a headless host, a window size, one canvas, and helpers that
 * add centred panels and buttons or tap a node. A tap turns the node's centre into a screen point,
 * queues it on the platform and steps the host.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A headless host with one canvas, and taps aimed at nodes.</summary>
internal sealed class UiTestScene
{
    public UiTestScene(int width = 540, int height = 960)
    {
        (Host, Platform) = TestHost.Create();
        // The window size is set before the canvas exists, so its first frame already uses it.
        Platform.ScreenWidth = width;
        Platform.ScreenHeight = height;
        Canvas = UiNode.CreateCanvas("Canvas");
        Host.StepFrames(1);
    }

    public GameHost Host { get; }
    public HeadlessPlatform Platform { get; }
    public Canvas Canvas { get; }
    public RectTransform Root => Canvas.RectTransform;

    /// <summary>The screen point (pixels from the bottom-left) of a node's centre.</summary>
    public Vector2 ScreenPointOf(RectTransform node)
    {
        // Lays out first, so nodes added or moved since the last frame give their current
        // position.
        Canvas.UpdateLayout(Platform.ScreenWidth, Platform.ScreenHeight);
        return Canvas.CanvasToScreen(node.LocalToCanvas(node.Rect.Center));
    }

    public void Tap(RectTransform node) => TapAt(ScreenPointOf(node));

    public void TapAt(Vector2 screen)
    {
        Platform.QueueTap(screen);
        // Two frames let the queued tap run to its end, so callers can check clicks as soon as
        // this returns.
        Host.StepFrames(2);
    }

    public Image Panel(RectTransform parent, string name, Vector2 position, Vector2 size, bool raycast = true)
    {
        var node = UiNode.Create(name, parent, new Vector2(0.5f, 0.5f), position, size);
        var image = node.SceneObject.AddComponent<Image>();
        image.RaycastTarget = raycast;
        return image;
    }

    public Button Button(RectTransform parent, string name, Vector2 position, Vector2 size, List<string> clicks)
    {
        // The panel's image is what catches the pointer for the button on the same object.
        var image = Panel(parent, name, position, size);
        var button = image.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks.Add(name));
        return button;
    }
}
