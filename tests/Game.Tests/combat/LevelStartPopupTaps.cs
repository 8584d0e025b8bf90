using System.Numerics;
using Engine.UI;
using Game.Screens;

namespace Game.Tests.Combat;

/// <summary>A player's answer to the popups before a level: the continue or no-thanks button, tapped once it is drawn.</summary>
public static class LevelStartPopupTaps
{
    /// <summary>Taps the decline button of an open level-start popup when it can be tapped; true when a tap was made.</summary>
    public static bool DeclineStartPopup(this LevelPlaySandbox play)
    {
        var manager = ScreenManager.InstanceOrNull;
        if (manager == null) return false;
        foreach (var (id, path) in new[] { (UIScreens.BuyBoosterScreen, "ContinueButton"), (UIScreens.BonusLevelScreen, "NoThanksButton") })
        {
            var screen = manager.TryGetScreen(id);
            if (screen == null || screen.IsClosing) continue;
            if (ButtonPoint(play, screen.Transform.Find(path)?.SceneObject.GetComponent<Button>()) is not { } point) continue;
            play.Click(point);
            return true;
        }
        return false;
    }

    /// <summary>The middle of the button on screen when a tap there reaches it, else null.</summary>
    public static Vector2? ButtonPoint(LevelPlaySandbox play, Button? button)
    {
        if (button == null || !button.SceneObject.ActiveInHierarchy) return null;
        // A button still popping in is tapped once it rests in its normal look.
        var reveal = button.SceneObject.GetComponent<Engine.Animation.Animator>();
        if (reveal != null && !reveal.IsInState("Normal") && !reveal.IsInState("Pump")) return null;
        return play.PointOnTop(button);
    }
}
