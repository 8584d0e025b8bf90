/*
 * Runs three popups around the start of a level: a bonus level offer, a ribbon for boss or hard
 * levels, and a booster offer. The two offers follow one pattern: they set up a rewarded or free
 * button, hide the decline button through a shared helper, and bring it in after a remotely
 * configured delay. The booster screen loads a panel prefab and talks to it only through an
 * interface, so the panel decides what a watched video grants and what a refusal logs. The ribbon
 * has no buttons; it polls the level controller and closes itself shortly after play begins.
 * Closing an offer cancels its pending reveal.
 */
using System.Globalization;
using System.Numerics;
using Analytics;
using Engine;
using Engine.Animation;
using Engine.Scene;
using Engine.Tweening;
using Game.Boosters;
using Game.Configs;
using Game.Events;
using Generic.GlobalEventDispatcher;
using OrvaneKit;

namespace Game.Screens;

/// <summary>What the booster screen asks of a booster's offer panel.</summary>
public interface IBoosterTemplate
{
    /// <summary>
    /// Grants the booster. The screen calls it after a watched video and also for the free gun, so
    /// it must not rely on a video having run.
    /// </summary>
    void OnVideoSuccess();
    void OnCanceled();
    /// <summary>
    /// Ask this before the two counts and the purchase id: a panel that answers false may throw
    /// from them, as the gun's does.
    /// </summary>
    bool CanBePurchased();
    int GetCountForAds();
    int GetCountForPurchase();
    string GetPurchaseId();
}

/// <summary>Turns a slot without end, a quarter turn about the vertical axis per loop.</summary>
internal static class SlotSpin
{
    /// <summary>
    /// Returns null, with nothing started, when there is no slot or the duration is zero or
    /// negative. Each loop adds 90 degrees to where the last one ended, so at 4 seconds per loop a
    /// full turn takes 16 seconds. Linear easing keeps the speed even across the joins between
    /// loops. The owner is set as the tween's target so that killing by owner ends a tween that has
    /// no end of its own.
    /// </summary>
    public static Tween? Start(Transform? slot, float duration, object owner)
    {
        if (slot == null || duration <= 0f) return null;
        return slot.TweenLocalEulerAngles(new Vector3(0f, 90f, 0f), duration).SetRelative().SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Incremental).SetUpdate(UpdateGroup.Realtime).SetTarget(owner);
    }
}

/// <summary>The shield's offer panel: a video gives the most shields a video may give.</summary>
public sealed class ShieldBoosterTemplate : Component, IBoosterTemplate
{
    public Transform? ShieldSlot { get; set; }
    public float RotationDurationInSeconds { get; set; } = 4f;

    protected internal override void Start() => SlotSpin.Start(ShieldSlot, RotationDurationInSeconds, this);

    /// <summary>
    /// The spin loops forever, so it has to be stopped here, before its slot goes away with the
    /// panel.
    /// </summary>
    protected internal override void OnDestroy() => Tweens.Kill(this);

    public void OnVideoSuccess()
    {
        // Logged ahead of the loop, so the count reported is the one read before this grant.
        LogAnalytics.ItemObtained("shield", "shield", SourceType.Ads, Var.ShieldBoosterCount, "booster_screen");
        var manager = BoosterManager.Current;
        // One call per shield: a setting of 3 makes three calls, and zero or less makes none.
        for (var i = 0; i < RemoteConfigWrapper.ShieldBoosterMaxCount; i++) manager.AddBooster(BoosterType.Shield);
        // Raised once, after the loop, so that listeners refresh when the whole grant is in.
        GlobalEventDispatcher.Instance.Dispatch(new ShouldUpdateShieldsLabelEvent());
    }

    public void OnCanceled() => LogAnalytics.ItemSkipped("shield", "shield", SourceType.Ads, Var.ShieldBoosterCount, "booster_screen");

    public bool CanBePurchased() => true;

    public int GetCountForAds() => RemoteConfigWrapper.ShieldBoosterMaxCount;

    public int GetCountForPurchase() => RemoteConfigWrapper.ShieldsPayedCount;

    public string GetPurchaseId() => RemoteConfigWrapper.ShieldsPayedPurchaseId;
}

/// <summary>The try-gun's offer panel: the level's booster weapon, lent for this level.</summary>
public sealed class NewGunBoosterTemplate : Component, IBoosterTemplate
{
    /// <summary>
    /// Null until Start has run, and still null afterwards if no skin is found; the name and the
    /// log entries then fall back to an empty skin name.
    /// </summary>
    private WeaponCustomizationConfig.SkinInfo? _skinInfo;

    public Transform? GunSlot { get; set; }
    public Engine.UI.Text? GunName { get; set; }
    public float RotationDurationInSeconds { get; set; } = 4f;

    public WeaponCustomizationConfig.SkinInfo? SkinInfo => _skinInfo;

    protected internal override void Start()
    {
        // The debug choice wins if set. Otherwise the lookup uses the current level plus the event
        // levels won: level 5 with 2 event wins asks for the weapon of level 7.
        _skinInfo = GlobalSettings.DebugTryGun ?? GlobalSettings.GetBoosterWeaponSkinInfoByLevel(Var.CurrentLevel + Var.TotalEventLevelsWon);
        // The catalogue's names are ids ("shotgun_2"); the panel shows them as a title.
        if (GunName != null) GunName.Value = (_skinInfo?.Name ?? "").Replace('_', ' ').ToUpperInvariant();
        SlotSpin.Start(GunSlot, RotationDurationInSeconds, this);
    }

    protected internal override void OnDestroy() => Tweens.Kill(this);

    /// <summary>
    /// The id used in analytics keeps the raw catalogue name, so "shotgun_2" is logged as
    /// "try_shotgun_2", not as the title shown on the panel.
    /// </summary>
    private string ItemName => "try_" + (_skinInfo?.Name ?? "");

    /// <summary>
    /// A missing weapon list counts as zero owned weapons.
    /// </summary>
    private static int OwnedWeapons => Var.GetOwnedWeapons()?.Count() ?? 0;

    public void OnVideoSuccess()
    {
        BoosterManager.Current.AddBooster(BoosterType.Weapon);
        LogAnalytics.ItemObtained(ItemName, "weapon", SourceType.Ads, OwnedWeapons, "booster_screen");
    }

    public void OnCanceled() => LogAnalytics.ItemSkipped(ItemName, "weapon", SourceType.Ads, OwnedWeapons, "booster_screen");

    /// <summary>
    /// False makes the booster screen use the plain video button and skip the counts, which this
    /// panel does not support.
    /// </summary>
    public bool CanBePurchased() => false;

    /// <summary>
    /// This and the two methods below throw, so callers must check CanBePurchased first.
    /// </summary>
    public int GetCountForAds() => throw new NotImplementedException();

    public int GetCountForPurchase() => throw new NotImplementedException();

    public string GetPurchaseId() => throw new NotImplementedException();
}

// The no-thanks button of a popup comes in after its delay: from then on the back key closes the popup too.
internal static class NoThanksReveal
{
    /// <summary>
    /// Puts the button in its hidden starting state. Call it before Schedule, which is what shows
    /// the button again.
    /// </summary>
    public static void Prepare(ButtonNoThanks? button)
    {
        if (button == null) return;
        button.SceneObject.SetActive(false);
        button.SetTextToNoThanks();
        button.SetSmall();
    }

    /// <summary>
    /// The caller keeps the returned tween and kills it on closing. A missing button does not stop
    /// the rest: the back key is still enabled once the delay has passed.
    /// </summary>
    public static Tween Schedule(BaseScreen screen, ButtonNoThanks? button, float delay) =>
        Tweens.DelayedCall(delay, () =>
        {
            // The delay can outlive the screen, and a destroyed screen must not be touched.
            if (screen.IsDestroyed) return;
            screen.CloseOnBack = true;
            if (button == null) return;
            button.SceneObject.SetActive(true);
            BaseScreen.RevealIn(button.SceneObject.GetComponent<Animator>());
        });
}

/// <summary>The offer of the stage's bonus level, for a video or free; declining is allowed after a delay.</summary>
public sealed class BonusLevelOffer : BaseScreen
{
    public const string MissionPicFolder = "UI/Elements/SpecialMissionPic/";
    public const string Placement = "ad_rewarded_bonuslevel";

    private Tween? _noThanksSequence;
    /// <summary>
    /// Set by Init and handed to the bonus level configuration when the offer is accepted.
    /// </summary>
    private BonusLevel? _level;

    public Engine.UI.Text? RewardText { get; set; }
    public Engine.UI.Text? TitleText { get; set; }
    public ButtonNoThanks? NoThanksButton { get; set; }
    public SimpleRewardedButtonHandler? RewardButton { get; set; }
    public Engine.UI.Button? PlayFreeButton { get; set; }
    public Engine.UI.Image? MissionImage { get; set; }
    public Animator? PanelAnimator { get; set; }

    public BonusLevel? Level => _level;

    public override UIScreens GetScreenType() => UIScreens.BonusLevelScreen;

    /// <summary>
    /// Fills the texts and the picture; a reward of 50 is shown as "+50". With no image control or
    /// no image name it returns early and the picture stays as it was.
    /// </summary>
    public void Init(BonusLevel level)
    {
        _level = level;
        if (RewardText != null) RewardText.Value = "+" + level.Reward.ToString(CultureInfo.InvariantCulture);
        if (TitleText != null) TitleText.Value = LocalisedString.GetLocalisedString(level.Title ?? "");
        if (MissionImage == null || string.IsNullOrEmpty(level.Image)) return;
        // The painted pictures are named by their resource path; a level without one keeps the template's.
        var sprite = Engine.UI.UiSprites.Atlas.Find(MissionPicFolder + level.Image);
        if (sprite != null) MissionImage.Sprite = sprite;
        else Log.Warning($"Bonus level {level.Id}: no picture {MissionPicFolder}{level.Image}; the default one is shown");
    }

    public override void Show()
    {
        base.Show();
        if (PanelAnimator != null) RegisterScreenAnimator(PanelAnimator);
        // The free offer shows only the play button: no ad slot is logged, no reveal is scheduled,
        // and this screen offers no way to decline.
        if (RemoteConfigWrapper.FreeBonusLevel)
        {
            NoThanksButton?.SceneObject.SetActive(false);
            RewardButton?.SceneObject.SetActive(false);
            PlayFreeButton?.SceneObject.SetActive(true);
            PlayFreeButton?.OnClick.AddListener(OnPlayFree);
        }
        else
        {
            PlayFreeButton?.SceneObject.SetActive(false);
            LogAnalytics.SlotOnScreen(Placement);
            if (RewardButton != null)
            {
                RewardButton.Init(Placement);
                RewardButton.VideoWatched += OnVideo;
            }
            NoThanksReveal.Prepare(NoThanksButton);
            NoThanksButton?.Button?.OnClick.AddListener(OnSkip);
            // Kept so that Close can cancel the reveal if the player accepts before the delay is
            // over.
            _noThanksSequence = NoThanksReveal.Schedule(this, NoThanksButton, RemoteConfigWrapper.DelayContinue);
        }
        GlobalEventDispatcher.Instance.Dispatch(new BonusLevelOfferShownEvent());
    }

    /// <summary>
    /// An unfinished video leaves the offer open for another try. A result that arrives while the
    /// screen is closing is ignored, so the level is not applied after a skip.
    /// </summary>
    private void OnVideo(bool watched)
    {
        if (watched && !IsClosing) ApplyAndClose();
    }

    private void OnPlayFree()
    {
        // Removed first, so that a second tap during the closing animation does not come back
        // here.
        PlayFreeButton?.OnClick.RemoveListener(OnPlayFree);
        if (!IsClosing) ApplyAndClose();
    }

    private void ApplyAndClose()
    {
        // The level is applied before closing, while this screen still holds it.
        BonusLevelsConfig.ApplyBonusLevel(_level, isRestart: true);
        Close();
    }

    public void OnSkip()
    {
        if (IsClosing) return;
        // Recorded only on a refusal; accepting the offer leaves this flag alone.
        Var.CurrentBonusLevelSkipped = true;
        Close();
    }

    public override void Close()
    {
        // Without this the delayed call could reveal the button and turn on the back key while the
        // screen is closing.
        _noThanksSequence?.Kill();
        _noThanksSequence = null;
        base.Close();
    }
}

/// <summary>The ribbon over the start of a boss or hard level; it leaves half a second after play begins.</summary>
public sealed class BossMessage : BaseScreen
{
    public const float CloseDelay = 0.5f;

    /// <summary>
    /// A one-shot latch: true until the closing call has been scheduled, then false for the rest of
    /// the screen's life.
    /// </summary>
    private bool _waitForClose = true;

    public Animator? RibbonAnimator { get; set; }
    public SceneObject? BossRibbon { get; set; }
    public SceneObject? HardRibbon { get; set; }

    public override UIScreens GetScreenType() => UIScreens.BossMessage;

    /// <summary>
    /// For a level type that is neither boss nor hard, both ribbons are switched off.
    /// </summary>
    public void Init(LevelType levelType)
    {
        BossRibbon?.SetActive(levelType == LevelType.Boss);
        HardRibbon?.SetActive(levelType == LevelType.Hard);
    }

    public override void Show()
    {
        base.Show();
        GlobalEventDispatcher.Instance.Dispatch(new BossMessageShownEvent());
        if (RibbonAnimator != null) RegisterScreenAnimator(RibbonAnimator);
    }

    // No back key here: the ribbon goes by itself.
    protected internal override void Update()
    {
        // A missing level controller counts as not started, so the ribbon keeps waiting.
        if (!_waitForClose || SceneLinks.LevelController is not { IsGameStarted: true }) return;
        // Cleared before scheduling, as Update runs again and would otherwise queue another close
        // on each call.
        _waitForClose = false;
        // The state is checked again when the call fires, because the screen may have been closed
        // or destroyed in that half second. Ignoring the time scale keeps the wait the same length
        // when the game is slowed or paused.
        Tweens.DelayedCall(CloseDelay, () => { if (!IsDestroyed && !IsClosing) Close(); }, ignoreTimeScale: true).SetTarget(this);
    }

    /// <summary>
    /// The hidden event goes out when the closing animation ends, not when Close is called, so
    /// listeners hear it once the ribbon has left.
    /// </summary>
    public override void OnCloseAnimationFinished()
    {
        GlobalEventDispatcher.Instance.Dispatch(new BossMessageHiddenEvent());
        base.OnCloseAnimationFinished();
    }

    protected internal override void OnDestroy()
    {
        // Cancels a pending close, which was scheduled with this screen as its target.
        Tweens.Kill(this);
        base.OnDestroy();
    }
}

/// <summary>
/// The offer of the level's booster: the shield or a gun lent for the level, for a video (or free for the
/// gun when the remote switch says so); continuing without it is allowed after a delay.
/// </summary>
public sealed class BuyBoosterScreen : BaseScreen
{
    private BoosterDescription? _booster;
    private Tween? _continueButtonSequence;
    /// <summary>
    /// Null when no panel could be made or it carries neither known component. The calls on it
    /// allow for that, and the offer then counts as not purchasable.
    /// </summary>
    private IBoosterTemplate? _boosterTemplate;

    public Engine.UI.Text? BoosterName { get; set; }
    public Transform? BoosterTemplateParent { get; set; }
    public ButtonNoThanks? ContinueButton { get; set; }
    public SimpleRewardedButtonHandler? AdsButton { get; set; }
    public SimpleRewardedButtonHandler? AdsWithNumbersButton { get; set; }
    public Engine.UI.Button? PurchaseButton { get; set; }
    public Engine.UI.Button? GetFreeButton { get; set; }
    public Engine.UI.Text? AdsCounterText { get; set; }
    public Engine.UI.Text? PurchaseCounterText { get; set; }
    public Engine.UI.Text? PurchasePriceText { get; set; }
    public Animator? PanelAnimator { get; set; }

    public BoosterDescription? Booster => _booster;
    public IBoosterTemplate? BoosterTemplate => _boosterTemplate;

    public override UIScreens GetScreenType() => UIScreens.BuyBoosterScreen;

    public override void Show()
    {
        base.Show();
        if (PanelAnimator != null) RegisterScreenAnimator(PanelAnimator);
        GlobalEventDispatcher.Instance.Dispatch(new BoosterScreenShownEvent());
        // The offer comes from the level's booster manager. If there is none, setup is skipped
        // until ReInit supplies a booster.
        _booster = SceneLinks.LevelController?.BoosterManager?.CurrentBoosterOffer;
        if (_booster != null) Init();
    }

    /// <summary>Offers another booster, building the screen again.</summary>
    public void ReInit(BoosterDescription booster)
    {
        _booster = booster;
        Init();
    }

    private void Init()
    {
        if (_booster == null) return;
        if (_booster.Type == BoosterType.Shield)
        {
            // The flag is set before the event, so listeners that read it while updating the
            // shield label see the new value.
            Var.ShieldBoosterOfferShown = true;
            GlobalEventDispatcher.Instance.Dispatch(new ShouldUpdateShieldsLabelEvent());
        }
        SetupBoosterButton();
        SetupContinueButton();
    }

    private void SetupBoosterButton()
    {
        var booster = _booster!;
        if (BoosterName != null) BoosterName.Value = LocalisedString.GetLocalisedString(booster.Name);
        _boosterTemplate = null;
        if (BoosterTemplateParent != null)
        {
            // The children are copied to a list first, because destroying them while walking the
            // live collection could disturb the loop. This clears the panel of an earlier offer.
            foreach (var child in BoosterTemplateParent.Children.ToList()) SceneObject.Destroy(child.SceneObject);
            var panel = booster.BuyMenuTemplatePrefab.Load();
            if (panel != null)
            {
                panel.Transform.SetParent(BoosterTemplateParent, worldPositionStays: false);
                // The shield component is tried first, then the gun's. The cast gives both sides
                // of the fallback a common type.
                _boosterTemplate = panel.GetComponent<ShieldBoosterTemplate>() as IBoosterTemplate ?? panel.GetComponent<NewGunBoosterTemplate>();
            }
            else Log.Error($"Booster {booster.Type}: its offer panel {booster.BuyMenuTemplatePrefab} cannot be made");
        }
        var placement = booster.Type == BoosterType.Weapon ? "ad_rewarded_booster_mainmenu_weapon" : "ad_rewarded_booster_mainmenu_shield";
        LogAnalytics.SlotOnScreen(placement);

        // This answer picks between the plain video button and the one with numbers; a missing
        // panel gives the plain one.
        var purchasable = _boosterTemplate?.CanBePurchased() ?? false;
        AdsButton?.SceneObject.SetActive(!purchasable);
        AdsWithNumbersButton?.SceneObject.SetActive(purchasable);
        // The shield pack is sold through the store's purchase wrapper; until one is there, only the video is offered.
        PurchaseButton?.SceneObject.SetActive(false);

        if (booster.Type == BoosterType.Weapon && RemoteConfigWrapper.FreeTryGun)
        {
            AdsButton?.SceneObject.SetActive(false);
            AdsWithNumbersButton?.SceneObject.SetActive(false);
            GetFreeButton?.SceneObject.SetActive(true);
            GetFreeButton?.OnClick.AddListener(OnGetFreeWeapon);
            // Leaves before a rewarded button is initialised, since the free gun needs no video.
            return;
        }
        GetFreeButton?.SceneObject.SetActive(false);
        var rewarded = AdsButton;
        if (purchasable)
        {
            // The panel cannot be null here, because purchasable is true only if a panel answered
            // so. A count of 3 is shown as "+3".
            if (AdsCounterText != null) AdsCounterText.Value = string.Format(CultureInfo.InvariantCulture, "+{0}", _boosterTemplate!.GetCountForAds());
            if (PurchaseCounterText != null) PurchaseCounterText.Value = string.Format(CultureInfo.InvariantCulture, "+{0}", _boosterTemplate!.GetCountForPurchase());
            rewarded = AdsWithNumbersButton;
        }
        if (rewarded == null) return;
        rewarded.Init(placement);
        // Removed before being added, so that after ReInit one watched video still grants one
        // booster.
        rewarded.VideoWatched -= OnVideo;
        rewarded.VideoWatched += OnVideo;
    }

    // A watched video always gives its booster, even when the screen was closed while it played.
    private void OnVideo(bool watched)
    {
        if (!watched) return;
        // The grant comes before the closing check, which guards only the second call to Close.
        _boosterTemplate?.OnVideoSuccess();
        if (!IsClosing) Close();
    }

    private void SetupContinueButton()
    {
        NoThanksReveal.Prepare(ContinueButton);
        // A reveal left from an earlier setup would show the button too soon for the new offer.
        _continueButtonSequence?.Kill();
        _continueButtonSequence = NoThanksReveal.Schedule(this, ContinueButton, RemoteConfigWrapper.DelayContinueBoosters);
        // The same remove-then-add step as for the video: a single tap must log one refusal even
        // after ReInit.
        ContinueButton?.Button?.OnClick.RemoveListener(OnContinueButton);
        ContinueButton?.Button?.OnClick.AddListener(OnContinueButton);
    }

    /// <summary>
    /// Tells the panel, which logs the skipped item, and then closes. A tap while closing is
    /// ignored, so the refusal is not logged twice.
    /// </summary>
    public void OnContinueButton()
    {
        if (IsClosing) return;
        _boosterTemplate?.OnCanceled();
        Close();
    }

    private void OnGetFreeWeapon()
    {
        GetFreeButton?.OnClick.RemoveListener(OnGetFreeWeapon);
        if (IsClosing) return;
        // Grants through the same panel method as a watched video.
        _boosterTemplate?.OnVideoSuccess();
        Close();
    }

    public override void Close()
    {
        _continueButtonSequence?.Kill();
        _continueButtonSequence = null;
        base.Close();
    }
}
