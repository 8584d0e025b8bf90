/*
 * Builds, in code, the popups shown before a level and the two booster panels, and registers a
 * builder for each under its path. RegisterAll is the entry point: it paints the gun sprite, then
 * hands the path and builder pairs to AssetStore. Each builder makes an inactive root, adds its
 * screen or panel component, fills in that component's references while it lays out the children,
 * and wakes the tree at the end. Panel, NoThanks, Rewarded and RibbonOf make the parts that recur.
 * Alternative buttons and ribbons share one place, and the component receives references to them.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;
using Engine.UI;
using Game.Screens;
using static Game.Content.UiKit;

namespace Game.Content;

/// <summary>The templates of the popups before a level (bonus level, booster offer, boss ribbon) and the booster offer panels.</summary>
public static class UiLevelStartPopups
{
    /// <summary>
    /// These paths are the registration keys, so whoever loads a template must ask for exactly the
    /// same string.
    /// </summary>
    public const string BonusLevelPath = UiTemplates.Folder + "Screens/BonusLevelOffer";
    public const string BuyBoosterPath = UiTemplates.Folder + "Screens/BuyBoosterScreen";
    public const string BossMessagePath = UiTemplates.Folder + "Screens/BossMessage";
    public const string ShieldPanelPath = UiTemplates.Folder + "Boosters/ShieldBoosterTemplate";
    public const string GunPanelPath = UiTemplates.Folder + "Boosters/NewGunBoosterTemplate";

    /// <summary>The lent gun's picture: a side view of a rifle.</summary>
    public const string GunSprite = "BoosterGun";

    private static readonly Color _boss = new(0.85f, 0.12f, 0.12f);
    private static readonly Color _shieldBlue = new(0.45f, 0.8f, 1f);

    /// <summary>
    /// Holds the methods themselves, so nothing is built until one is called, and each call makes a
    /// new tree. A new template needs an entry here to be registered; a repeated path would
    /// silently replace the earlier entry.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Func<SceneObject>> Builders = new Dictionary<string, Func<SceneObject>>
    {
        [BonusLevelPath] = BuildBonusLevelOffer,
        [BuyBoosterPath] = BuildBuyBoosterScreen,
        [BossMessagePath] = BuildBossMessage,
        [ShieldPanelPath] = BuildShieldPanel,
        [GunPanelPath] = BuildGunPanel,
    };

    public static void RegisterAll()
    {
        // Painted before registration, so the sprite exists by the time BuildGunPanel asks for it
        // by name.
        PaintGun();
        foreach (var (path, builder) in Builders) AssetStore.RegisterTemplate(path, builder);
    }

    /// <summary>
    /// Coordinates lie in a 160 by 96 canvas with y growing upwards: the body covers y 44 to 74,
    /// the sight rail rests on it from 74, and the grip and magazine reach down to 10 and 14. Later
    /// shapes cover earlier ones.
    /// </summary>
    private static void PaintGun() => UiSprites.Ensure(GunSprite, 160, 96, p =>
    {
        var steel = new Color(0.86f, 0.88f, 0.92f);
        var dark = new Color(0.45f, 0.48f, 0.55f);
        var gold = new Color(1f, 0.78f, 0.16f);
        p.FillRect(70, 56, 84, 10, steel);            // barrel
        p.FillRoundRect(20, 44, 84, 30, 6, steel);    // body
        p.FillRect(44, 74, 30, 8, dark);              // sight rail
        // Points follow the outline in order. The stock narrows from 38 high at the butt to 22 at
        // x 24, which is 4 past the body's left edge, so no gap shows between them.
        ReadOnlySpan<Vector2> stock = stackalloc Vector2[] { new(4, 40), new(24, 48), new(24, 70), new(4, 78) };
        p.FillPolygon(stock, dark);
        ReadOnlySpan<Vector2> grip = stackalloc Vector2[] { new(36, 46), new(52, 46), new(46, 10), new(30, 10) };
        p.FillPolygon(grip, dark);
        ReadOnlySpan<Vector2> magazine = stackalloc Vector2[] { new(64, 46), new(80, 46), new(86, 16), new(72, 14) };
        p.FillPolygon(magazine, gold);
    });

    // The decline button's place under the offer panel.
    private const float DeclineY = -790f;

    private static RectTransform Panel(RectTransform root, Vector2 size, out Animator animator)
    {
        // Set a little below the middle so a boss or hard level's ribbon at the top stays clear of it.
        var panel = Image(root, "Panel", Centre, new Vector2(0f, -60f), size, UiSpriteArt.Panel, PanelColor, sliced: true, raycast: true);
        // The animator sits on the panel, not the root, so the dimmed background neither scales
        // nor fades with it.
        animator = PopupAnimator(panel.SceneObject);
        return RectOf(panel);
    }

    // A decline button in the look of the others: a plain label, big or small, revealed by "on_in".
    private static ButtonNoThanks NoThanks(RectTransform parent, string name, Vector2 position)
    {
        // The plate has zero alpha and is there for the tap: it gives a 520 by 120 target around
        // the text.
        var button = Button(parent, name, Centre, position, new Vector2(520f, 120f), new Color(1f, 1f, 1f, 0f), UiSpriteArt.Pill);
        var rect = RectOf(button);
        // Both labels lie on the same centre and stay active here; ButtonNoThanks receives the two
        // of them.
        var big = Label(rect, "Big", Centre, Vector2.Zero, new Vector2(500f, 100f), "No, thanks", 52f, new Color(1f, 1f, 1f, 0.8f));
        var small = Label(rect, "Small", Centre, Vector2.Zero, new Vector2(460f, 80f), "No, thanks", 40f, new Color(1f, 1f, 1f, 0.7f));
        var no = button.SceneObject.AddComponent<ButtonNoThanks>();
        no.Button = button;
        no.BigLabel = big;
        no.SmallLabel = small;
        RevealAnimator(button.SceneObject);
        return no;
    }

    // The popups' video buttons rest in their normal look rather than waiting to be revealed.
    private static SimpleRewardedButtonHandler Rewarded(RectTransform parent, string name, Vector2 position, Vector2 size, Color color,
        string text, string localisationId, out Engine.UI.Text label)
    {
        var handler = UiTemplates.RewardedButton(parent, name, position, size, color, text, localisationId, out label);
        // Must run before Finish wakes the tree, so that the animator starts in this state. It
        // relies on RewardedButton having set both the animator and its controller; a null in
        // either would throw here.
        handler.Animator!.Controller!.DefaultState = "Normal";
        return handler;
    }

    public static SceneObject BuildBonusLevelOffer()
    {
        var root = Root("BonusLevelOffer");
        var screen = root.SceneObject.AddComponent<BonusLevelOffer>();
        // Covers the whole screen and catches taps that miss the panel, so they don't reach what
        // lies below. It is added before the panel so that it lies behind it.
        Fill(root, "Dim", null, Dim, raycast: true);
        var p = Panel(root, new Vector2(900f, 1180f), out var animator);
        screen.PanelAnimator = animator;
        Label(p, "Header", Top, new Vector2(0f, -70f), new Vector2(800f, 110f), "BONUS LEVEL", 80f, new Color(1f, 0.85f, 0.3f), localisationId: "bonus_level_header");
        // Empty and without a localisation id, because the screen component supplies the title.
        screen.TitleText = Label(p, "Title", Top, new Vector2(0f, -180f), new Vector2(800f, 90f), "", 52f);
        var picture = Image(p, "MissionImage", Centre, new Vector2(0f, 130f), new Vector2(420f, 420f), UiSpriteArt.Star, Color.White);
        screen.MissionImage = picture;
        var reward = Node(p, "Reward", Centre, new Vector2(0f, -150f), new Vector2(500f, 110f));
        // In the 500 wide row the coin spans x 22 to 118 and the amount's box 110 to 470, so the
        // pair looks centred together.
        Image(reward, "Coin", new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(96f, 96f), UiSpriteArt.Coin, Color.White);
        screen.RewardText = Label(reward, "Amount", Centre, new Vector2(40f, 0f), new Vector2(360f, 100f), "+0", 72f, new Color(1f, 0.85f, 0.3f));
        screen.RewardButton = Rewarded(p, "PlayButton", new Vector2(0f, -330f), new Vector2(640f, 180f), Green, "PLAY", "bonus_level_play", out _);
        // Has the same place, size and text as the rewarded button, so one can replace the other
        // without shifting the layout.
        var (free, _) = TextButton(p, "PlayFreeButton", Centre, new Vector2(0f, -330f), new Vector2(640f, 180f), Green, "PLAY", 64f, "bonus_level_play");
        screen.PlayFreeButton = free;
        // Off at first, leaving the rewarded button in view; PlayFreeButton is the reference
        // through which it can be switched on.
        free.SceneObject.SetActive(false);
        // A child of the root, so it is revealed by its own animator and not by the panel's. The
        // panel's lower edge is at -60 - 590 = -650 and this button's top at -790 + 60 = -730, a
        // gap of 80.
        screen.NoThanksButton = NoThanks(root, "NoThanksButton", new Vector2(0f, DeclineY));
        return Finish(root);
    }

    public static SceneObject BuildBuyBoosterScreen()
    {
        var root = Root("BuyBoosterScreen");
        var screen = root.SceneObject.AddComponent<BuyBoosterScreen>();
        Fill(root, "Dim", null, Dim, raycast: true);
        var p = Panel(root, new Vector2(900f, 1180f), out var animator);
        screen.PanelAnimator = animator;
        screen.BoosterName = Label(p, "BoosterName", Top, new Vector2(0f, -80f), new Vector2(800f, 120f), "", 84f, new Color(1f, 0.85f, 0.3f));
        // An empty square for a booster panel; the Glow of the shield and gun panels is 520 wide
        // too. Their 800 wide descriptions reach past it but still fit the 900 wide popup.
        screen.BoosterTemplateParent = Node(p, "BoosterTemplateParent", Centre, new Vector2(0f, 120f), new Vector2(520f, 520f)).Transform;

        screen.AdsButton = Rewarded(p, "GetButton", new Vector2(0f, -330f), new Vector2(640f, 180f), Blue, "GET", "booster_get", out _);
        // Lies exactly over AdsButton and differs by the count at its right. Neither is switched
        // off here, and the screen gets both references.
        screen.AdsWithNumbersButton = Rewarded(p, "GetCountButton", new Vector2(0f, -330f), new Vector2(640f, 180f), Blue, "GET", "booster_get", out var countLabel);
        // Makes room for the count. With the label anchored at the button's centre it spans x -140
        // to 120, while the count, 110 in from the right edge of a 640 wide button, spans 130 to
        // 290.
        RectOf(countLabel).AnchoredPosition = new Vector2(-10f, 4f);
        RectOf(countLabel).SizeDelta = new Vector2(260f, 140f);
        screen.AdsCounterText = Label(RectOf(screen.AdsWithNumbersButton), "Count", new Vector2(1f, 0.5f), new Vector2(-110f, 0f), new Vector2(160f, 110f), "+3", 64f,
            new Color(1f, 0.85f, 0.3f));

        // Its own label stays empty because the count at the left and the price at the right carry
        // the text. They span x -300 to -120 and 40 to 300, so they can't run into each other.
        var (purchase, _) = TextButton(p, "PurchaseButton", Centre, new Vector2(0f, -500f), new Vector2(640f, 130f), Orange, "", 48f);
        screen.PurchaseButton = purchase;
        screen.PurchaseCounterText = Label(RectOf(purchase), "Count", new Vector2(0f, 0.5f), new Vector2(110f, 0f), new Vector2(180f, 100f), "+30", 52f);
        screen.PurchasePriceText = Label(RectOf(purchase), "Price", new Vector2(1f, 0.5f), new Vector2(-150f, 0f), new Vector2(260f, 100f), "", 48f);
        // Off at first, so the offer opens without a purchase until the button is switched on
        // through PurchaseButton.
        purchase.SceneObject.SetActive(false);

        // Takes the place of the two rewarded buttons and, like the purchase button, starts
        // switched off.
        var (free, _) = TextButton(p, "GetFreeButton", Centre, new Vector2(0f, -330f), new Vector2(640f, 180f), Green, "GET FREE", 64f, "booster_get_free");
        screen.GetFreeButton = free;
        free.SceneObject.SetActive(false);
        screen.ContinueButton = NoThanks(root, "ContinueButton", new Vector2(0f, DeclineY));
        return Finish(root);
    }

    public static SceneObject BuildBossMessage()
    {
        var root = Root("BossMessage");
        var screen = root.SceneObject.AddComponent<BossMessage>();
        // One node holds both ribbons, so a single animator moves whichever is shown.
        var ribbon = Node(root, "Ribbon", Top, new Vector2(0f, -255f), new Vector2(1080f, 150f));
        screen.BossRibbon = RibbonOf(ribbon, "BossRibbon", _boss, UiSpriteArt.Skull, "BOSS LEVEL", "boss_level_ribbon");
        screen.HardRibbon = RibbonOf(ribbon, "HardRibbon", Orange, UiSpriteArt.Skull, "HARD LEVEL", "hard_level_ribbon");
        // The idle state is named "RibbonIdle" here, so code that checks for "PopUpIdle" won't
        // match it. At 0.35 s the scale peaks at 0.245 s and the alpha is full at 0.21 s.
        screen.RibbonAnimator = PopupAnimator(ribbon.SceneObject, "RibbonIdle", 0.35f);
        return Finish(root);
    }

    // The ribbon lets taps through: play goes on beneath it.
    private static SceneObject RibbonOf(RectTransform parent, string name, Color color, string icon, string text, string localisationId)
    {
        var band = Image(parent, name, Centre, Vector2.Zero, new Vector2(1080f, 140f), UiSpriteArt.Panel, color, sliced: true);
        var rect = RectOf(band);
        // The icons mirror each other, 120 in from either end. Each ends 170 from its edge and the
        // 640 wide text starts at 220, leaving 50 between them.
        Image(rect, "IconLeft", new Vector2(0f, 0.5f), new Vector2(120f, 0f), new Vector2(100f, 100f), icon, Color.White);
        Image(rect, "IconRight", new Vector2(1f, 0.5f), new Vector2(-120f, 0f), new Vector2(100f, 100f), icon, Color.White);
        Label(rect, "Text", Centre, new Vector2(0f, 4f), new Vector2(640f, 120f), text, 80f, Color.White, localisationId: localisationId);
        return band.SceneObject;
    }

    public static SceneObject BuildShieldPanel()
    {
        // Has no dim, plate or animator of its own, since it is a part to be placed inside a
        // popup.
        var root = Root("ShieldBoosterTemplate");
        var panel = root.SceneObject.AddComponent<ShieldBoosterTemplate>();
        // Takes the shield's blue apart to give it 60 percent opacity, as the shared colour is
        // defined without transparency.
        Image(root, "Glow", Centre, Vector2.Zero, new Vector2(520f, 520f), UiSpriteArt.Glow, new Color(_shieldBlue.R, _shieldBlue.G, _shieldBlue.B, 0.6f));
        var slot = Node(root, "ShieldSlot", Centre, new Vector2(0f, 30f), new Vector2(320f, 320f));
        Image(slot, "Shield", Centre, Vector2.Zero, new Vector2(300f, 300f), UiSpriteArt.Shield, Color.White);
        Label(root, "Description", Centre, new Vector2(0f, -205f), new Vector2(800f, 70f), "Turns enemy shots back", 44f,
            new Color(1f, 1f, 1f, 0.85f), localisationId: "booster_shield_description");
        panel.ShieldSlot = slot.Transform;
        return Finish(root);
    }

    public static SceneObject BuildGunPanel()
    {
        var root = Root("NewGunBoosterTemplate");
        var panel = root.SceneObject.AddComponent<NewGunBoosterTemplate>();
        Image(root, "Glow", Centre, Vector2.Zero, new Vector2(520f, 520f), UiSpriteArt.Glow, new Color(1f, 0.8f, 0.3f, 0.6f));
        var slot = Node(root, "GunSlot", Centre, new Vector2(0f, 50f), new Vector2(380f, 280f));
        // 380 by 228 is the painted 160 by 96 scaled by 2.375, so the gun fills its box without
        // distortion.
        Image(slot, "Gun", Centre, Vector2.Zero, new Vector2(380f, 228f), GunSprite, Color.White);
        panel.GunName = Label(root, "GunName", Centre, new Vector2(0f, -140f), new Vector2(700f, 80f), "", 60f);
        Label(root, "Description", Centre, new Vector2(0f, -215f), new Vector2(800f, 60f), "Try it for this level", 42f,
            new Color(1f, 1f, 1f, 0.85f), localisationId: "booster_weapon_description");
        // Hands over the slot rather than the picture, so the component can reach everything
        // placed in it.
        panel.GunSlot = slot.Transform;
        return Finish(root);
    }
}
