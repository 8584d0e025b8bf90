/*
 * Checks that GameStatics.ResetAll clears static state left by a run: event listeners, settings
 * switches, a flag in Var and the active timer.
 */
using Game.Events;
using Generic.GlobalEventDispatcher;

namespace Game.Tests.Core;

[Collection(HostCollection.Name)]
public sealed class GameStaticsTests
{
    [Fact]
    public void A_fresh_start_forgets_the_last_run_s_process_state()
    {
        // Gives a known start, whatever earlier tests left in the statics.
        GameStatics.ResetAll();
        var heard = 0;
        GlobalEventDispatcher.Instance.AddListener<LevelWinEvent>(_ => heard++);
        GlobalSettings.BoosterWeaponId = 7;
        GlobalSettings.StartImmediately = true;
        Var.IsEventPlayActive = true;
        // Constructing a timer makes adding update listeners possible; after the reset, adding
        // must throw again.
        _ = new Timer();

        GameStatics.ResetAll();
        GlobalEventDispatcher.Instance.Dispatch(new LevelWinEvent());

        Assert.Equal(0, heard);
        Assert.Equal(-1, GlobalSettings.BoosterWeaponId);
        Assert.False(GlobalSettings.StartImmediately);
        Assert.False(Var.IsEventPlayActive);
        Assert.Throws<InvalidOperationException>(() => Timer.AddUpdateListener(() => { }));
    }
}
