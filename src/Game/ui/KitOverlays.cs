using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Game.Content;
using OrvaneKit;
using OrvaneKit.Native;
using static Game.Content.UiKit;

namespace Game.Screens;

/// <summary>
/// What the kit's local native side shows in the window: the full-screen ad card with its countdown and
/// close button, the banner strip, and the consent, rate and store-confirmation prompts, answered with a
/// click. Without it (headless) ads end on their timers and prompts answer at once.
/// </summary>
public sealed class KitOverlays : Component
{
    public const int SortOrder = 1000;

    private readonly Queue<Prompt> _prompts = new();
    private LocalNativeSide? _native;
    private Prompt? _current;
    private SceneObject? _banner;
    private SceneObject? _ad;
    private Engine.UI.Text? _adCountdown;
    private Engine.UI.Text? _adTitle;
    private Engine.UI.Button? _adClose;
    private Engine.UI.Text? _adCloseLabel;
    private SceneObject? _prompt;
    private Engine.UI.Text? _promptTitle;
    private Engine.UI.Text? _promptMessage;
    private Engine.UI.Text? _promptYes;
    private Engine.UI.Text? _promptNo;
    private int _shownSeconds = -1;
    private RectTransform? _root;
    private int _updates;

    /// <summary>Puts the overlays on their own canvas above every screen and hooks them to the local native side; they are drawn from the second frame, or at once for a prompt or an ad.</summary>
    public static KitOverlays? Install(Scene scene)
    {
        if (ZQManager.Instance.Bridge.Native is not LocalNativeSide native) return null;
        var canvas = UiNode.CreateCanvas("KitOverlays", scene, SortOrder);
        var overlays = canvas.SceneObject.AddComponent<KitOverlays>();
        overlays._root = canvas.RectTransform;
        overlays._native = native;
        native.AdsWaitForClose = true;
        native.ConsentDialog = answer => overlays.Ask("kit_consent_title", "kit_consent_message", "kit_consent_yes", "kit_consent_no", answer);
        native.RateDialog = answer => overlays.Ask("kit_rate_title", "kit_rate_message", "kit_rate_yes", "kit_rate_no", answer);
        native.PurchaseDialog = (product, answer) =>
            overlays.Ask("kit_store_title", product.Name + "\n" + product.LocalizedPrice, "kit_store_yes", "kit_store_no", answer, literalMessage: true);
        return overlays;
    }

    /// <summary>For a window nobody sits at (a batch run): prompts answer yes at once and ads end on their timers; the overlays still show.</summary>
    public void AnswerPromptsAtOnce()
    {
        if (_native == null) return;
        _native.AdsWaitForClose = false;
        _native.ConsentDialog = null;
        _native.RateDialog = null;
        _native.PurchaseDialog = null;
    }

    /// <summary>Whether a prompt waits for an answer now.</summary>
    public bool PromptOpen => _current != null;

    public void Answer(bool yes)
    {
        var prompt = _current;
        if (prompt == null) return;
        _current = null;
        _prompt?.SetActive(false);
        prompt.Answer(yes);
    }

    private void Ask(string title, string message, string yes, string no, Action<bool> answer, bool literalMessage = false)
    {
        _prompts.Enqueue(new Prompt(LocalisedString.GetLocalisedString(title),
            literalMessage ? message : LocalisedString.GetLocalisedString(message),
            LocalisedString.GetLocalisedString(yes), LocalisedString.GetLocalisedString(no), answer));
    }

    protected internal override void Update()
    {
        if (_native == null) return;
        if (!EnsureBuilt()) return;
        _banner?.SetActive(_native.BannerVisible);
        UpdateAd();
        if (_current == null && _prompts.Count > 0)
        {
            _current = _prompts.Dequeue();
            _promptTitle!.Value = _current.Title;
            _promptMessage!.Value = _current.Message;
            _promptYes!.Value = _current.Yes;
            _promptNo!.Value = _current.No;
            _prompt!.SetActive(true);
        }
    }

    private void UpdateAd()
    {
        var place = _native!.ShowingAd;
        _ad!.SetActive(place != null);
        if (place == null)
        {
            _shownSeconds = -1;
            return;
        }
        var left = _native.AdSecondsLeft;
        var seconds = (int)MathF.Ceiling(left);
        var rewarded = _native.ShowingRewarded;
        // An interstitial may be closed once its countdown is over; a rewarded ad at any time, without its reward before then.
        _adClose!.SceneObject.SetActive(rewarded || left <= 0f);
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        _adTitle!.Value = LocalisedString.GetLocalisedString(rewarded ? "kit_ad_rewarded" : "kit_ad_interstitial");
        _adCountdown!.Value = left > 0f ? seconds.ToString(CultureInfo.InvariantCulture) : "✓";
        _adCloseLabel!.Value = LocalisedString.GetLocalisedString(rewarded && left > 0f ? "kit_ad_skip" : "kit_ad_close");
    }

    // Painting the overlays' pictures waits until the first frame is on screen, unless a prompt or an ad
    // must show sooner; the banner strip can come a frame late.
    private bool EnsureBuilt()
    {
        if (_root == null) return true;
        _updates++;
        var wanted = _native!.ShowingAd != null || _prompts.Count > 0 || _current != null;
        if (!wanted && _updates < 2) return false;
        var root = _root;
        _root = null;
        UiSpriteArt.EnsurePainted();
        Build(root);
        return true;
    }

    private void Build(RectTransform root)
    {
        var banner = Node(root, "Banner", Bottom, Vector2.Zero, new Vector2(0f, 150f));
        banner.AnchorMin = Vector2.Zero;
        banner.AnchorMax = new Vector2(1f, 0f);
        banner.Pivot = new Vector2(0.5f, 0f);
        Fill(banner, "Strip", null, new Color(0.93f, 0.93f, 0.9f), raycast: true);
        Label(banner, "Text", Centre, Vector2.Zero, new Vector2(1000f, 110f), "", 44f, Ink, localisationId: "kit_banner");
        banner.SceneObject.SetActive(false);
        _banner = banner.SceneObject;

        var ad = UiNode.Stretched("Ad", root);
        Fill(ad, "Backdrop", null, new Color(0.02f, 0.03f, 0.06f, 0.96f), raycast: true);
        var card = Image(ad, "Card", Centre, Vector2.Zero, new Vector2(900f, 1100f), UiSpriteArt.Panel, new Color(0.95f, 0.5f, 0.12f), sliced: true);
        var c = RectOf(card);
        _adTitle = Label(c, "Title", Top, new Vector2(0f, -80f), new Vector2(800f, 110f), "", 64f);
        Image(c, "Picture", Centre, new Vector2(0f, 80f), new Vector2(420f, 420f), UiSpriteArt.Chest, Color.White);
        _adCountdown = Label(c, "Countdown", Centre, new Vector2(0f, -250f), new Vector2(300f, 160f), "", 120f);
        var (close, closeLabel) = TextButton(ad, "CloseButton", TopRight, new Vector2(-40f, -40f), new Vector2(420f, 130f), new Color(0f, 0f, 0f, 0.6f), "", 44f);
        close.OnClick.AddPersistentListener(() => _native?.CloseAd());
        _adClose = close;
        _adCloseLabel = closeLabel;
        ad.SceneObject.SetActive(false);
        _ad = ad.SceneObject;

        var prompt = UiNode.Stretched("Prompt", root);
        Fill(prompt, "Dim", null, Dim, raycast: true);
        var panel = Image(prompt, "Panel", Centre, Vector2.Zero, new Vector2(900f, 760f), UiSpriteArt.Panel, Color.White, sliced: true);
        var p = RectOf(panel);
        _promptTitle = Label(p, "Title", Top, new Vector2(0f, -60f), new Vector2(800f, 110f), "", 62f, Ink);
        _promptMessage = Label(p, "Message", Centre, new Vector2(0f, 40f), new Vector2(800f, 300f), "", 46f, Ink);
        var (yes, yesLabel) = TextButton(p, "Yes", Bottom, new Vector2(200f, 70f), new Vector2(360f, 140f), Green, "", 50f);
        var (no, noLabel) = TextButton(p, "No", Bottom, new Vector2(-200f, 70f), new Vector2(360f, 140f), new Color(0.55f, 0.58f, 0.64f), "", 50f);
        yes.OnClick.AddPersistentListener(() => Answer(true));
        no.OnClick.AddPersistentListener(() => Answer(false));
        _promptYes = yesLabel;
        _promptNo = noLabel;
        prompt.SceneObject.SetActive(false);
        _prompt = prompt.SceneObject;
    }

    protected internal override void OnDestroy()
    {
        if (_native == null) return;
        // A prompt still open is answered no, so the kit never waits for a window that is gone.
        Answer(false);
        while (_prompts.Count > 0) _prompts.Dequeue().Answer(false);
        _native.AdsWaitForClose = false;
        _native.ConsentDialog = null;
        _native.RateDialog = null;
        _native.PurchaseDialog = null;
    }

    private sealed record Prompt(string Title, string Message, string Yes, string No, Action<bool> Answer);
}
