/*
 * Measures the memory allocated by the UI's per-frame work, with the lose screen open over the
 * level bar, and requires it to be zero once things have settled.
 */
using System.Numerics;
using Engine.UI;
using Game.Screens;

namespace Game.Tests.UI;

[Collection(HostCollection.Name)]
public sealed class UiFrameTests
{
    [Fact]
    public void A_frame_of_the_lose_screen_over_the_bar_allocates_nothing_once_open()
    {
        using var ui = new ScreenSandbox();
        var bar = ui.Show<LevelBar>(UIScreens.LevelBar);
        bar.SetLevel(12);
        bar.SetFloors(8);
        bar.EnableProgress(true);
        bar.SetProgress(3);
        var lose = ui.Show<LoseScreen>(UIScreens.GameOverScreen);
        lose.SetGameOverInfo(new LoseScreen.GameOverInfo(12, 3, 8, GameOverReason.PlayerKilled, false));
        ui.Run(2f);

        int Frame()
        {
            ui.Canvas.UpdateLayout(1080, 1920);
            var hit = UiSystem.Raycast(new Vector2(540f, 960f), out _) != null ? 1 : 0;
            return UiSystem.BuildDrawList(1080, 1920).Count + hit;
        }

        // This first call also takes any first-use allocation out of the measured batches, and the
        // count proves there is a real screen to draw.
        var commands = Frame();
        Assert.True(commands > 60, $"{commands} commands");
        // A steady per-frame allocation shows in every batch; a one-off of the runtime's (a method
        // recompiled while the machine is busy) shows in one at most.
        long Batch()
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 200; i++) Frame();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        var batches = new[] { Batch(), Batch(), Batch() };
        // The minimum ignores a one-off: 0, 0, 400 passes. A steady 40 bytes a frame costs 8000 in
        // every batch of 200 and fails.
        Assert.Equal(0, batches.Min());
    }
}
