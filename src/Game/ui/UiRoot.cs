using Engine.Scene;
using Engine.UI;
using Game.Content;

namespace Game.Screens;

/// <summary>The scene's UI: a canvas with its pointer handling, the screen manager and the parents screens open under.</summary>
public static class UiRoot
{
    /// <summary>Builds the UI root in the scene (templates registered and the mapping read first) and returns its manager.</summary>
    public static ScreenManager Create(Scene scene)
    {
        UiTemplates.RegisterAll();
        if (ScreenManager.Mapping == null) ScreenManager.SetMapping(UIPrefabMapping.Load());
        var canvas = UiNode.CreateCanvas("UI", scene);
        var screens = UiNode.Stretched("Screens", canvas.RectTransform);
        var notHide = UiNode.Stretched("NotHideScreens", canvas.RectTransform);
        var manager = canvas.SceneObject.AddComponent<ScreenManager>();
        manager.ScreensParent = screens.Transform;
        manager.NotHideScreensParent = notHide.Transform;
        return manager;
    }
}

/// <summary>The screens' static state, back to its start.</summary>
internal static class ScreenStatics
{
    internal static void Reset()
    {
        ScreenManager.Reset();
        ScreenAudio.Reset();
        LocalisedString.Reset();
    }
}
