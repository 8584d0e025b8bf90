/*
 * Checks how the screen manager opens, stacks and closes screens. Most cases open screens through
 * ScreenSandbox, then step frames, because a popup's close animation has to run before the manager
 * lets go of it. The timeout case bypasses the manager: it builds StuckScreen by hand with an
 * animator that cannot finish, and uses Listener as a subscriber that dies before the close.
 */
using Engine;
using Engine.Animation;
using Engine.Scene;
using Game.Screens;

namespace Game.Tests.UI;

[Collection(HostCollection.Name)]
public sealed class ScreenManagerTests
{
    [Fact]
    public void A_screen_opened_twice_is_the_same_one_and_an_unmapped_id_fails_softly_naming_it()
    {
        using var ui = new ScreenSandbox();
        var bar = ui.Show<LevelBar>(UIScreens.LevelBar);
        Assert.Same(bar, ui.Manager.Show(UIScreens.LevelBar));
        Assert.True(ui.Manager.IsScreenShown(UIScreens.LevelBar));

        using var log = Log.Capture();
        Assert.Null(ui.Manager.Show(UIScreens.ChestRoom));
        // The second request is there for Assert.Single below: a repeated failure must not add a
        // second error.
        Assert.Null(ui.Manager.Show(UIScreens.ChestRoom));
        var error = Assert.Single(log.Errors);
        Assert.Contains("ChestRoom", error);
        Assert.False(ui.Manager.IsScreenShown(UIScreens.ChestRoom));
    }

    [Fact]
    public void A_popup_pushes_the_screens_below_lowers_the_music_and_its_close_brings_both_back_in_order()
    {
        using var ui = new ScreenSandbox();
        Game.Audio.AudioManager.Create();
        var theme = Game.Audio.AudioManager.Config.MainThemeTag;
        var bar = ui.Show<LevelBar>(UIScreens.LevelBar);
        var settings = ui.Show<SettingsScreen>(UIScreens.SettingsScreen);
        Assert.False(bar.SceneObject.ActiveSelf);
        ui.Run(0.6f);
        Assert.Equal(Game.Audio.AudioManager.Config.MusicSoundQuiet, ScreenAudio.MusicLevel, 3);
        Assert.True(Engine.Audio.AudioSystem.Mixer.TryGetFloat(theme, out var lowered));
        Assert.Equal(Game.Audio.AudioManager.Config.MusicSoundQuiet, lowered, 3);

        var order = new List<string>();
        // The state is recorded inside the callback because afterwards it would look the same
        // whatever the order. An opener may rely on the screens below being active again and the
        // popup being unregistered by the time it is called.
        settings.onClose += _ => order.Add($"opener sees bar active: {bar.SceneObject.ActiveSelf}, registered: {ui.Manager.IsScreenShown(UIScreens.SettingsScreen)}");
        ui.Back();
        Assert.True(ui.Manager.IsScreenShown(UIScreens.SettingsScreen)); // its close animation runs first
        Assert.True(settings.IsClosing);
        ui.Run(0.5f);
        Assert.False(ui.Manager.IsScreenShown(UIScreens.SettingsScreen));
        Assert.Equal(new[] { "opener sees bar active: True, registered: False" }, order);
        ui.Run(0.6f);
        Assert.Equal(Game.Audio.AudioManager.Config.MusicSoundDefault, ScreenAudio.MusicLevel, 3);
        Assert.True(Engine.Audio.AudioSystem.Mixer.TryGetFloat(theme, out var restored));
        Assert.Equal(Game.Audio.AudioManager.Config.MusicSoundDefault, restored, 3);
        Assert.True(bar.SceneObject.ActiveSelf);
        Assert.Equal(0, ui.Manager.StackDepth);
    }

    [Fact]
    public void Popups_closed_in_either_order_restore_what_each_covered()
    {
        using var ui = new ScreenSandbox();
        var bar = ui.Show<LevelBar>(UIScreens.LevelBar);
        var settings = ui.Show<SettingsScreen>(UIScreens.SettingsScreen);
        var pause = ui.Show<PauseScreen>(UIScreens.PauseScreen);
        Assert.False(settings.SceneObject.ActiveSelf);

        // The lower popup closes first: the later pop must not bring it back.
        settings.Close();
        ui.Run(0.5f);
        Assert.False(ui.Manager.IsScreenShown(UIScreens.SettingsScreen));
        // Settings lay under pause and is already gone, so this pop has to pass over it and reach
        // the bar, leaving one shown screen and an empty stack.
        pause.Close();
        ui.Run(0.5f);
        Assert.True(bar.SceneObject.ActiveSelf);
        Assert.Single(ui.Manager.ShownScreens);
        Assert.Equal(0, ui.Manager.StackDepth);
    }

    [Fact]
    public void The_back_key_closes_a_popup_but_not_a_plain_screen_and_a_closing_screen_takes_no_taps()
    {
        using var ui = new ScreenSandbox();
        var rate = ui.Show<AndroidRateGameScreen>(UIScreens.AndroidRateGameScreen);
        ui.Back();
        Assert.False(rate.IsClosing); // its close button is not out yet
        rate.Close();
        ui.Step(2);

        var settings = ui.Show<SettingsScreen>(UIScreens.SettingsScreen);
        ui.Step(20);
        var music = settings.MusicSwitchButton!;
        Assert.True(music.IsOn);
        settings.Close();
        // The tap lands right after Close, while the close animation still keeps the switch on
        // screen. An unchanged switch and saved value therefore show that the input was refused,
        // not that its target was missing.
        ui.Tap(music.SceneObject.GetComponent<Engine.UI.RectTransform>()!);
        Assert.True(music.IsOn);
        Assert.True(Var.MusicEnabled);
    }

    [Fact]
    public void A_close_animation_that_never_finishes_times_out_and_a_dead_opener_is_not_called()
    {
        using var ui = new ScreenSandbox();
        var obj = new SceneObject("Stuck");
        var screen = obj.AddComponent<StuckScreen>();
        // The controller accepts the Disappear trigger but has only a looping Idle state, so no
        // closing state is ever reached and only the timeout can end the screen.
        var controller = new AnimatorController("Stuck").Trigger("Disappear");
        controller.AddState("Idle", new AnimationClip("Idle", 1f), loop: true);
        var animator = obj.AddComponent<Animator>();
        animator.Controller = controller;
        screen.RegisterScreenAnimator(animator);
        var opener = new SceneObject("Opener").AddComponent<Listener>();
        screen.onClose += opener.Heard;
        var alive = 0;
        screen.onClose += _ => alive++;
        // The opener dies after subscribing, so the event still holds a delegate to it. The close
        // must skip that one and still call the other subscriber exactly once.
        SceneObject.DestroyImmediate(opener.SceneObject);

        screen.Close();
        ui.Run(1f);
        Assert.False(obj.IsDestroyed);
        // One second has already passed with the object alive; adding the whole timeout takes the
        // total safely beyond the limit, so the object must be gone.
        ui.Run(BaseScreen.CloseAnimationTimeout);
        Assert.True(obj.IsDestroyed);
        Assert.Equal(0, opener.Count);
        Assert.Equal(1, alive);
    }

    /// <summary>
    /// Adds nothing to BaseScreen but the id it is obliged to return. It is attached straight to an
    /// object, so that id needs no mapping.
    /// </summary>
    private sealed class StuckScreen : BaseScreen
    {
        public override UIScreens GetScreenType() => UIScreens.ChestRoom;
    }

    /// <summary>
    /// A component, so that it can be destroyed along with its scene object; the plain lambda
    /// subscribed beside it has no such owner and must still be heard.
    /// </summary>
    private sealed class Listener : Component
    {
        public int Count { get; private set; }
        public void Heard(BaseScreen screen) => Count++;
    }
}
