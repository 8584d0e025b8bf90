/*
 * Tests the counters in the headers and the reward icons that fly to them. Balances change through
 * MoneyAgent and EnergyAgent, and the tests then compare the displayed text with the new amount.
 * The money header follows a change by itself and counts over time, so the clock is advanced with
 * Run, while the energy header is refreshed by an explicit UpdateEnergyCount.
 */
using System.Numerics;
using Engine.Scene;
using Engine.UI;
using Game.Content;
using Game.Meta;
using Game.Screens;

namespace Game.Tests.UI;

[Collection(HostCollection.Name)]
public sealed class HeadersTests
{
    [Fact]
    public void The_money_header_counts_up_to_a_credit_with_its_sound_and_down_without_it()
    {
        using var ui = new ScreenSandbox();
        // Set before the bar is shown, so the header opens at 100 and does not count up to it.
        Var.Coins = 100;
        var bar = ui.Show<LevelBar>(UIScreens.LevelBar);
        var header = bar.GetUIComponent(UIComponents.Money)!.GetComponent<IngameCoinsHeader>()!;
        Assert.Equal("100", header.Shown);

        MoneyAgent.ChangeMoneyAmount(300, MoneyAgent.MoneyChangeSource.Level, "", silent: false);
        Assert.Contains("MoneyChanged", ScreenAudio.PlayedSounds);
        ui.Run(0.6f);
        // The count goes from 100 to 400, so its middle is 250; the range allows 50 to either side
        // for frame timing.
        var midway = int.Parse(header.Shown);
        Assert.InRange(midway, 200, 300); // about halfway, rounded up
        // The label is enlarged while the number runs and must be back at scale 1 once it stops.
        Assert.True(header.CoinsCountText!.Transform.LocalScale.X > 1.1f);
        ui.Run(1f);
        Assert.Equal("400", header.Shown);
        Assert.Equal(1f, header.CoinsCountText.Transform.LocalScale.X, 3);

        // Only the length of the list is compared, because the credit above has already put
        // MoneyChanged in it.
        var sounds = ScreenAudio.PlayedSounds.Count;
        MoneyAgent.ChangeMoneyAmount(-50, MoneyAgent.MoneyChangeSource.Level, "gun", silent: false);
        ui.Run(1.5f);
        Assert.Equal("350", header.Shown);
        Assert.Equal(sounds, ScreenAudio.PlayedSounds.Count);
    }

    [Fact]
    public void Flying_rewards_spawn_one_icon_per_share_and_the_all_arrived_action_waits_for_the_last()
    {
        using var ui = new ScreenSandbox();
        var bar = ui.Show<LevelBar>(UIScreens.LevelBar);
        var target = bar.GetUIComponent(UIComponents.Money)!.GetComponent<RectTransform>()!;
        var source = UiNode.Create("Plate", ui.Canvas.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 100f));
        var fly = source.SceneObject.AddComponent<FlyingMoney>();
        fly.FlyMoneyPrefab = () => AssetStore_Instantiate(UiTemplates.FlyingCoinPath);
        fly.FlyTarget = target;
        int appeared = 0, arrived = 0, allArrived = 0, finished = 0;
        fly.ElementAppearedAction = () => appeared++;
        fly.ElementDestroyedAction = () => arrived++;
        fly.AllElementsDestroyed = () => allArrived++;

        // No icon is made for 9, yet the finished action still runs, so a caller waiting for it
        // can go on.
        fly.StartMoneyFly(9, () => finished++);   // below one icon's worth
        ui.Run(1.5f);
        Assert.Equal((0, 1), (appeared, finished));

        fly.StartMoneyFly(25, () => finished++);  // two icons
        ui.Run(0.3f);
        fly.StartMoneyFly(10, null);              // one more, overlapping
        ui.Run(0.2f);
        // Icons of both calls are tracked together, so the all-arrived action cannot run when just
        // the first batch has landed.
        Assert.Equal(3, fly.ActiveSequencesCount);
        Assert.Equal(0, allArrived);
        ui.Run(3f);
        // Finished is 2 because the calls for 9 and 25 each ran it once and the last call passed
        // null. The all-arrived action ran once for the two overlapping calls and not at all for
        // the 9.
        Assert.Equal((3, 3, 1, 2), (appeared, arrived, allArrived, finished));
        Assert.Equal(0, fly.ActiveSequencesCount);
    }

    [Fact]
    public void The_energy_header_marks_the_limit_and_changes_only_on_a_new_amount()
    {
        using var ui = new ScreenSandbox();
        var header = AssetStore_Instantiate(UiTemplates.EnergyHeaderPath).GetComponent<EnergyHeader>()!;
        // The header is used here without a screen, so it is attached to the canvas by hand and
        // stepped once before use.
        header.Transform.SetParent(ui.Canvas.Transform, false);
        ui.Step(1);
        // One below the limit keeps the mark hidden; the exact limit already shows it.
        EnergyAgent.SetRealEnergyCount(RemoteConfigWrapper.EnergyLimit - 1, silent: false);
        header.UpdateEnergyCount();
        Assert.False(header.MaxEnergyTextObject!.ActiveSelf);
        EnergyAgent.SetRealEnergyCount(RemoteConfigWrapper.EnergyLimit, silent: false);
        header.UpdateEnergyCount();
        Assert.True(header.MaxEnergyTextObject.ActiveSelf);
        Assert.Equal(RemoteConfigWrapper.EnergyLimit.ToString(), header.EnergyCounter!.Value);
    }

    private static SceneObject AssetStore_Instantiate(string path) => Engine.Resources.AssetStore.Instantiate(path)!;
}
