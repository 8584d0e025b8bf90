using Game.Boosters;
using Game.Screens;

namespace Game;

// The boosters of the attempt and the popups that may come up between the built level and its fly-in.
public sealed partial class LevelController
{
    private BoosterManager? _boosterManager;

    /// <summary>The attempt's boosters; made when the scene starts.</summary>
    public BoosterManager? BoosterManager => _boosterManager;

    private void CreateBoosterManager() => _boosterManager = new BoosterManager();

    // Even a scene that never made its manager lends and takes back boosters by the same rules.
    private BoosterManager AttemptBoosters => _boosterManager ?? new BoosterManager();

    /// <summary>
    /// A regular level's start: a new bonus level is offered, else the booster of the level is offered, and
    /// the fly-in waits for the popup's close; a boss or hard level also shows its ribbon on top.
    /// </summary>
    private void StartLevel()
    {
        if (GetBonusLevel(Var.CurrentLevel) is { Id: { } bonusId } bonus)
        {
            if (bonusId != Var.CurrentBonusLevel)
            {
                Var.CurrentBonusLevel = bonusId;
                Var.CurrentBonusLevelSkipped = false;
                MoveBonusRotationOn(bonusId);
                // Taking the offer reloads the scene into the bonus level; this attempt then never flies in.
                if (ShowScreen(UIScreens.BonusLevelScreen) is BonusLevelOffer offer)
                {
                    offer.Init(bonus);
                    offer.onClose += _ => { if (!SceneLoader.IsActive) StartFlyIn(); };
                }
                else StartFlyIn();
            }
            else
            {
                if (!Var.CurrentBonusLevelSkipped) Configs.BonusLevelsConfig.ApplyBonusLevel(bonus, false);
                StartFlyIn();
            }
        }
        else ShowBoosterOfferThenFlyIn();

        var type = GetLevelType(Var.CurrentLevel);
        if (type is LevelType.Boss or LevelType.Hard && ShowScreen(UIScreens.BossMessage) is BossMessage ribbon) ribbon.Init(type);
    }

    /// <summary>Event play: only a weapon offer, or a shield offer while event shields are on, comes before the fly-in.</summary>
    private void StartEventLevelWithPopups()
    {
        var offer = _boosterManager?.CurrentBoosterOffer;
        var shown = offer != null && (offer.Type == BoosterType.Weapon || RemoteConfigWrapper.EventShieldsActive);
        if (shown) ShowBoosterOfferThenFlyIn(offer);
        else StartFlyIn();
    }

    private void ShowBoosterOfferThenFlyIn(BoosterDescription? offer = null)
    {
        offer ??= _boosterManager?.CurrentBoosterOffer;
        if (offer != null && ShowScreen(UIScreens.BuyBoosterScreen) is BuyBoosterScreen screen)
        {
            screen.onClose += _ => StartFlyIn();
            return;
        }
        StartFlyIn();
    }

    private BaseScreen? ShowScreen(UIScreens id)
    {
        var screen = ScreenManager.InstanceOrNull?.Show(id);
        if (screen == null) return null;
        ShowScreen(id.ToString());
        screen.onClose += _ => HideScreen(id.ToString());
        return screen;
    }

    // The lent weapon goes back after the level.
    private void RemoveWeaponBooster() => AttemptBoosters.RemoveBooster(BoosterType.Weapon);
}
