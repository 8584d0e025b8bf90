/*
 * Opens the main menu in a headless sandbox and checks its start click before and during closing,
 * after popups have covered and uncovered it, and that the kit's banner stays out of sight
 * meanwhile.
 */
using Game.Screens;

namespace Game.Tests.UI;

[Collection(HostCollection.Name)]
public sealed class MainMenuTests
{
    [Fact]
    public void A_tap_on_the_start_control_raises_one_start_click_however_often_a_popup_covered_the_menu()
    {
        using var ui = new ScreenSandbox();
        var menu = ui.Show<MainMenu>(UIScreens.MainMenu);
        var clicks = 0;
        menu.StartClicked += () => clicks++;
        ui.Run(0.3f);

        // Each pass deactivates and reactivates the menu. If activation added the click handler
        // anew, the single tap below would count 4 (one for opening, three for the passes) instead
        // of 1.
        for (var i = 0; i < 3; i++)
        {
            var settings = ui.Show<SettingsScreen>(UIScreens.SettingsScreen);
            Assert.False(menu.SceneObject.ActiveSelf);
            settings.Close();
            ui.Run(0.5f);
            Assert.True(menu.SceneObject.ActiveSelf);
        }
        ui.Tap(menu, "StartButton");
        Assert.Equal(1, clicks);

        // Once it closes, the control is still until the menu is gone.
        ui.Manager.Hide(UIScreens.MainMenu);
        ui.Tap(menu, "StartButton");
        Assert.Equal(1, clicks);
        ui.Run(0.5f);
        Assert.False(ui.Manager.IsScreenShown(UIScreens.MainMenu));
    }

    [Fact]
    public void The_kit_banner_is_hidden_while_the_menu_is_open()
    {
        using var ui = new ScreenSandbox();
        var menu = ui.Show<MainMenu>(UIScreens.MainMenu);
        Assert.False(ui.Native.BannerVisible);
        Assert.True(menu.Logo!.ActiveSelf);
    }
}
