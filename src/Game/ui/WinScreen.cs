using Game.Ragdoll;

namespace Game.Screens;

/// <summary>
/// The level-complete screen in its minimal form: it shows the level won and what was cleared, and a
/// continue button that goes on to the next attempt. The reward sequence (money, chests, the shop and
/// the reward progress) is not built yet; this form stands in for it.
/// </summary>
public sealed class WinScreen : BaseScreen
{
    public Engine.UI.Text? TitleLabel { get; set; }
    public Engine.UI.Text? ResultLabel { get; set; }
    public Engine.UI.Button? ContinueButton { get; set; }

    public int Level { get; private set; }
    public bool IsEvent { get; private set; }

    /// <summary>Raised by the continue button, once.</summary>
    public event Action? ContinueClicked;

    public override UIScreens GetScreenType() => UIScreens.LevelCompleteScreen;

    /// <summary>The level won and the enemies and hostages of its counts; the bonus level is read by the reward sequence.</summary>
    public void Init(int level, int simple, int armored, int boss, int hostages, Configs.BonusLevel? bonusLevel, bool isEvent)
    {
        Level = level;
        IsEvent = isEvent;
        if (TitleLabel != null) TitleLabel.Value = $"LEVEL {level}";
        var enemies = simple + armored + boss;
        if (ResultLabel != null)
            ResultLabel.Value = ResultText(enemies, hostages);
    }

    /// <summary>The line under the title, in the singular where a count is one.</summary>
    public static string ResultText(int enemies, int hostages)
    {
        var down = enemies == 1 ? "1 enemy down" : $"{enemies} enemies down";
        if (hostages <= 0) return down;
        return hostages == 1 ? $"{down}, 1 hostage saved" : $"{down}, {hostages} hostages saved";
    }

    protected internal override void OnEnable() => ContinueButton?.OnClick.AddListener(OnContinue);

    protected internal override void OnDisable() => ContinueButton?.OnClick.RemoveAllListeners();

    private void OnContinue()
    {
        ContinueButton?.OnClick.RemoveAllListeners();
        var clicked = ContinueClicked;
        ContinueClicked = null;
        clicked?.Invoke();
    }
}
