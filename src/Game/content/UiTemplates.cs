/*
 * Builds the node trees of the screens, headers and widgets in code and hands their components the
 * child nodes they work with. RegisterAll comes first: it gets the sprites painted and registers
 * each builder by path, after which Instantiate can fetch a template. A registered builder creates
 * a root, adds pictures, labels and buttons through the UiKit helpers, sets component fields and
 * returns Finish(root). Some trees nest others, either at once (the hint layer, the lose screen's
 * money header) or through factories that run later (floor dots, fly texts). Animator states and
 * triggers are matched by plain strings, so a rename must cover the code that fires them.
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

/// <summary>The screen and header templates, registered by path; "Configs/UiPrefabMapping" maps the ids to them.</summary>
public static class UiTemplates
{
    /// <summary>
    /// The paths are joined from this prefix at compile time, so MoneyHeaderPath is
    /// "UI/Headers/MoneyHeader". The full text is the lookup key, and the id mapping has to spell
    /// it the same way.
    /// </summary>
    public const string Folder = "UI/";
    public const string LevelBarPath = Folder + "Screens/LevelBar";
    public const string LoseScreenPath = Folder + "Screens/LoseScreen";
    public const string MainMenuPath = Folder + "Screens/MainMenu";
    public const string GameScreenPath = Folder + "Screens/GameScreen";
    public const string SettingsScreenPath = Folder + "Screens/SettingsScreen";
    public const string PauseScreenPath = Folder + "Screens/PauseScreen";
    public const string RateScreenPath = Folder + "Screens/AndroidRateGameScreen";
    public const string TutorialMessagePath = Folder + "Screens/TutorialMessage";
    public const string MoneyHeaderPath = Folder + "Headers/MoneyHeader";
    public const string GearsHeaderPath = Folder + "Headers/GearsHeader";
    public const string EnergyHeaderPath = Folder + "Headers/EnergyHeader";
    public const string FloorDotPath = Folder + "Widgets/FloorDot";
    public const string FlyTextPath = Folder + "Widgets/FlyText";
    public const string FlyingCoinPath = Folder + "Widgets/FlyingCoin";
    public const string GameHintPath = Folder + "Widgets/GameHint";

    /// <summary>The template path of each screen class, for the content check.</summary>
    public static readonly IReadOnlyDictionary<string, Func<SceneObject>> Builders = new Dictionary<string, Func<SceneObject>>
    {
        [LevelBarPath] = BuildLevelBar,
        [LoseScreenPath] = BuildLoseScreen,
        [MainMenuPath] = BuildMainMenu,
        [GameScreenPath] = BuildGameScreen,
        [SettingsScreenPath] = () => BuildSettings(pause: false),
        [PauseScreenPath] = () => BuildSettings(pause: true),
        [RateScreenPath] = BuildRateScreen,
        [TutorialMessagePath] = BuildTutorialMessage,
        [MoneyHeaderPath] = BuildMoneyHeader,
        [GearsHeaderPath] = BuildGearsHeader,
        [EnergyHeaderPath] = BuildEnergyHeader,
        [FloorDotPath] = BuildFloorDot,
        [FlyTextPath] = BuildFlyText,
        [FlyingCoinPath] = BuildFlyingCoin,
        [GameHintPath] = BuildGameHint,
    };

    /// <summary>
    /// Has to run before anything asks for one of these paths, since Instantiate throws for a path
    /// the store cannot resolve.
    /// </summary>
    public static void RegisterAll()
    {
        // The sprites go in before the builders are registered, so a tree built from then on finds
        // its pictures in the atlas.
        UiSpriteArt.EnsurePainted();
        // The store receives the builder functions, not finished trees. The settings and pause
        // paths both lead to BuildSettings with a different flag.
        foreach (var (path, builder) in Builders) AssetStore.RegisterTemplate(path, builder);
        UiLevelStartPopups.RegisterAll();
    }

    /// <summary>
    /// Turns a null from the store into an exception that names the path, so a missing registration
    /// shows up here and not as a null reference in some later caller.
    /// </summary>
    private static SceneObject Instantiate(string path) =>
        AssetStore.Instantiate(path) ?? throw new InvalidOperationException("UI template missing: " + path);

    // ---- Widgets ----

    public static SceneObject BuildFloorDot()
    {
        var root = Root("FloorDot");
        root.SizeDelta = new Vector2(40f, 40f);
        root.SetAnchor(Centre);
        // This dim disc stays visible in each state. The clips below touch only the "On" disc,
        // which is larger (40 against 34) and covers it when lit.
        Image(root, "Off", Centre, Vector2.Zero, new Vector2(34f, 34f), UiSpriteArt.Circle, new Color(1f, 1f, 1f, 0.35f));
        var on = Image(root, "On", Centre, Vector2.Zero, new Vector2(40f, 40f), UiSpriteArt.Circle, new Color(1f, 0.84f, 0.2f));
        // Holds Active at 0 for the whole clip, so going back to "Off" from a lit state hides the
        // disc again. The other two clips write Active as 1 for the same reason.
        var offClip = new AnimationClip("Off", 0.1f).Scalar("On", AnimatedProperty.Active, (0f, 0f), (0.1f, 0f));
        var inClip = new AnimationClip("In", 0.35f).Scalar("On", AnimatedProperty.Active, (0f, 1f), (0.35f, 1f))
            .Vector("On", AnimatedProperty.LocalScale, (0f, Vector3.Zero), (0.22f, new Vector3(1.35f)), (0.35f, Vector3.One));
        var onClip = new AnimationClip("On", 0.1f).Scalar("On", AnimatedProperty.Active, (0f, 1f), (0.1f, 1f))
            .Vector("On", AnimatedProperty.LocalScale, (0f, Vector3.One), (0.1f, Vector3.One));
        var controller = new AnimatorController("FloorDot").Trigger("on").Trigger("off").Trigger("to_in");
        controller.AddState("Off", offClip, loop: true);
        // "In" is the only state that ends by itself: the disc grows from 0 to 1.35 at 0.22 s,
        // settles at 1 by 0.35 s, then passes to "On". A dot that should be lit without the pop
        // takes the "on" trigger straight there.
        controller.AddState("In", inClip).TransitionTo("On").AtExitTime();
        controller.AddState("On", onClip, loop: true);
        controller.FromAnyState("Off").When("off");
        controller.FromAnyState("In").When("to_in");
        controller.FromAnyState("On").When("on");
        var animator = UiKit.RealTimeAnimator(root.SceneObject, controller);
        // Hides the lit disc in the tree itself, so the dot already looks unlit before the
        // animator has written its first value.
        on.SceneObject.SetActive(false);
        root.SceneObject.AddComponent<ProgressPoint>().Animator = animator;
        return Finish(root);
    }

    public static SceneObject BuildFlyText()
    {
        var root = Root("FlyText");
        root.SetAnchor(Centre);
        root.SizeDelta = new Vector2(700f, 110f);
        Fill(root, "Plate", UiSpriteArt.Pill, new Color(0f, 0f, 0f, 0.7f), sliced: true);
        Label(root, "Text", Centre, Vector2.Zero, new Vector2(660f, 90f), "", 48f);
        // The group on the root is what the Alpha track below drives, so the plate and the text
        // fade as one.
        root.SceneObject.AddComponent<CanvasGroup>();
        // The position keys are both zero, so this clip holds the root in place and only the alpha
        // changes: fully shown by 0.15 s, held until 0.9 s, gone at 1.2 s.
        var rise = new AnimationClip("Rise", 1.2f)
            .Vector("", AnimatedProperty.LocalPosition, (0f, Vector3.Zero), (1.2f, Vector3.Zero))
            .Scalar("", AnimatedProperty.Alpha, (0f, 0f), (0.15f, 1f), (0.9f, 1f), (1.2f, 0f));
        var controller = new AnimatorController("FlyText");
        controller.AddState("Rise", rise).TransitionTo(BaseScreen.FinishedState).AtExitTime();
        // The clip has no tracks; reaching this state is itself the sign that the text has run its
        // course. The name comes from BaseScreen, so the builder and the code that checks for it
        // share one constant.
        controller.AddState(BaseScreen.FinishedState, new AnimationClip(BaseScreen.FinishedState, 0.1f), loop: true);
        var animator = UiKit.RealTimeAnimator(root.SceneObject, controller);
        root.SceneObject.AddComponent<FlyText>().Animator = animator;
        return Finish(root);
    }

    public static SceneObject BuildFlyingCoin()
    {
        var root = Root("FlyingCoin");
        // Anchored to the lower left corner, not the centre like the other widgets, so
        // AnchoredPosition counts from that corner of the parent. The 10 by 10 root is only a
        // point to move; the 90 wide icon is centred on it.
        root.SetAnchor(Vector2.Zero);
        root.SizeDelta = new Vector2(10f, 10f);
        Image(root, "Icon", Centre, Vector2.Zero, new Vector2(90f, 90f), UiSpriteArt.Coin, Color.White);
        return Finish(root);
    }

    public static SceneObject BuildGameHint()
    {
        var root = Root("GameHint");
        root.SetAnchor(Centre);
        root.SizeDelta = new Vector2(640f, 170f);
        var plate = Fill(root, "Picture", UiSpriteArt.Panel, new Color(0.08f, 0.08f, 0.1f, 0.55f), sliced: true);
        var rect = RectOf(plate);
        // The label is a child of the plate, and the animator sits on the root above both, so
        // picture and text scale and fade together.
        var label = Label(rect, "Text", Centre, Vector2.Zero, new Vector2(600f, 140f), "", 76f, new Color(1f, 0.86f, 0.25f));
        var hint = root.SceneObject.AddComponent<GameHint>();
        hint.Renderer = plate;
        hint.Label = label;
        hint.Animator = HintAnimator(root.SceneObject);
        return Finish(root);
    }

    // A hint pops in, holds and fades: praise briefly, the checkpoint and rampage a little larger, the
    // hostage warning long enough to be read. Real time, so slow motion does not drag a hint out.
    private static Animator HintAnimator(SceneObject node)
    {
        // The Alpha tracks need a CanvasGroup on this node; one that is already there is reused.
        node.GetOrAddComponent<CanvasGroup>();
        AnimationClip Pop(string name, float scale, float hold)
        {
            // The length is 0.2 s to pop in, the hold, then 0.3 s to fade. "Show" with scale 1 and
            // hold 0.9 lasts 1.4 s: it grows from 0.4 to 1.1 at 0.14 s, rests at 1 from 0.2 s, and
            // fades between 1.1 s and 1.4 s. "Show2" lasts 1.7 s and "ShowHostage" 3 s.
            var end = 0.2f + hold + 0.3f;
            return new AnimationClip(name, end)
                .Vector("", AnimatedProperty.LocalScale, (0f, new Vector3(0.4f)), (0.14f, new Vector3(scale * 1.1f)), (0.2f, new Vector3(scale)),
                    (end, new Vector3(scale)))
                .Scalar("", AnimatedProperty.Alpha, (0f, 0f), (0.1f, 1f), (0.2f + hold, 1f), (end, 0f));
        }
        // The resting state keeps alpha at 0, so a hint that has finished, or has not been
        // triggered yet, stays invisible while its node remains active.
        var hidden = new AnimationClip("Idle", 1f).Scalar("", AnimatedProperty.Alpha, (0f, 0f), (1f, 0f));
        var controller = new AnimatorController("GameHint").Trigger("Show").Trigger("Show2").Trigger("ShowHostage");
        controller.AddState("Idle", hidden, loop: true);
        controller.AddState("Show", Pop("Show", 1f, 0.9f)).TransitionTo("Idle").AtExitTime();
        controller.AddState("Show2", Pop("Show2", 1.2f, 1.2f)).TransitionTo("Idle").AtExitTime();
        controller.AddState("ShowHostage", Pop("ShowHostage", 1f, 2.5f)).TransitionTo("Idle").AtExitTime();
        // Transitions from any state let a new trigger cut into a hint that is still playing, with
        // no need to wait for "Idle".
        controller.FromAnyState("Show").When("Show");
        controller.FromAnyState("Show2").When("Show2");
        controller.FromAnyState("ShowHostage").When("ShowHostage");
        return UiKit.RealTimeAnimator(node, controller);
    }

    /// <summary>The level's hint layer: the collector, with its fixed streak hint high on the screen and its checkpoint hint below it.</summary>
    public static GameHintCollector BuildHintLayer(RectTransform canvas)
    {
        // Not one of the registered templates: the layer is made directly on the given canvas and
        // fills it. Its two hints come from GameHintPath, so RegisterAll must have run.
        var layer = UiNode.Stretched("GameHints", canvas);
        var collector = layer.SceneObject.AddComponent<GameHintCollector>();
        collector.GlobalHint = FixedHint(layer, "GlobalHint", new Vector2(0f, 560f));
        collector.CheckpointHint = FixedHint(layer, "CheckpointHint", new Vector2(0f, 360f));
        return collector;
    }

    /// <summary>
    /// Makes one hint from the shared template and pins it to the layer. The template is anchored
    /// to the centre, so the position is an offset from the middle, positive y being up.
    /// </summary>
    private static GameHint FixedHint(RectTransform layer, string name, Vector2 position)
    {
        var obj = Instantiate(GameHintPath);
        obj.Name = name;
        obj.Transform.SetParent(layer.Transform, worldPositionStays: false);
        obj.GetComponent<RectTransform>()!.AnchoredPosition = position;
        return obj.GetComponent<GameHint>()!;
    }

    // ---- Headers ----

    private static (RectTransform Root, Engine.UI.Text Count) Header(string name, string icon)
    {
        // Shared base of the money, gears and energy headers. It returns the root unfinished, with
        // the count label, so that each caller can add its own component before calling Finish.
        var root = Root(name);
        root.SetAnchor(Centre);
        root.SizeDelta = new Vector2(300f, 96f);
        Fill(root, "Plate", UiSpriteArt.Pill, new Color(0f, 0f, 0f, 0.45f), sliced: true);
        // The icon is 104 high on a 96 high plate and is shifted 6 to the left, so it stands out
        // past the plate's edge.
        Image(root, "Icon", new Vector2(0f, 0.5f), new Vector2(-6f, 0f), new Vector2(104f, 104f), icon, Color.White);
        // Anchored and aligned to the right, so a longer number grows towards the icon and its
        // last digit stays put.
        var count = Label(root, "Count", new Vector2(1f, 0.5f), new Vector2(-24f, 2f), new Vector2(190f, 80f), "0", 56f, Color.White, HorizontalAlign.Right);
        count.Wrap = false;
        return (root, count);
    }

    public static SceneObject BuildMoneyHeader()
    {
        var (root, count) = Header("MoneyHeader", UiSpriteArt.Coin);
        root.SceneObject.AddComponent<IngameCoinsHeader>().CoinsCountText = count;
        return Finish(root);
    }

    public static SceneObject BuildGearsHeader()
    {
        var (root, count) = Header("GearsHeader", UiSpriteArt.Gear);
        root.SceneObject.AddComponent<GearsHeader>().GearsCountText = count;
        return Finish(root);
    }

    public static SceneObject BuildEnergyHeader()
    {
        var (root, count) = Header("EnergyHeader", UiSpriteArt.Energy);
        // Hangs from the plate's bottom edge. The component gets the label's whole node further
        // down, so it can switch the word on and off.
        var max = Label(root, "Max", new Vector2(0.5f, 0f), new Vector2(0f, -30f), new Vector2(200f, 50f), "MAX", 36f, new Color(0.4f, 1f, 1f));
        // The pulse ends at the scale it began with, and its event sits on the last key at 0.35 s,
        // so a listener hears of it when the motion is over. "Out" places its event at its own
        // end, 0.3 s, in the same way.
        var changed = new AnimationClip("Changed", 0.35f)
            .Vector("", AnimatedProperty.LocalScale, (0f, Vector3.One), (0.15f, new Vector3(1.15f)), (0.35f, Vector3.One))
            .Event(0.35f, 1);
        var idle = new AnimationClip("Idle", 0.1f).Vector("", AnimatedProperty.LocalScale, (0f, Vector3.One), (0.1f, Vector3.One));
        var goIn = new AnimationClip("In", 0.3f).Vector("", AnimatedProperty.LocalScale, (0f, Vector3.Zero), (0.3f, Vector3.One));
        var goOut = new AnimationClip("Out", 0.3f).Vector("", AnimatedProperty.LocalScale, (0f, Vector3.One), (0.3f, Vector3.Zero)).Event(0.3f, 0);
        var controller = new AnimatorController("EnergyHeader").Trigger("Changed").Trigger("In").Trigger("Out");
        controller.AddState("Idle", idle, loop: true);
        controller.AddState("Changed", changed).TransitionTo("Idle").AtExitTime();
        controller.AddState("In", goIn).TransitionTo("Idle").AtExitTime();
        // No exit from here: the header stays shrunk to nothing until the "In" or "Changed"
        // trigger brings it back, and both of those lead on to "Idle" at full size.
        controller.AddState("Out", goOut);
        controller.FromAnyState("Changed").When("Changed");
        controller.FromAnyState("In").When("In");
        controller.FromAnyState("Out").When("Out");
        var animator = UiKit.RealTimeAnimator(root.SceneObject, controller);
        var header = root.SceneObject.AddComponent<EnergyHeader>();
        header.EnergyAnimator = animator;
        header.EnergyCounter = count;
        header.MaxEnergyTextObject = max.SceneObject;
        return Finish(root);
    }

    // ---- Screens ----

    public static SceneObject BuildGameScreen()
    {
        // Has no pictures or labels; the template is a root that carries the component, so that
        // this path resolves like the others.
        var root = Root("GameScreen");
        root.SceneObject.AddComponent<FakeGameScreen>();
        return Finish(root);
    }

    public static SceneObject BuildLevelBar()
    {
        var root = Root("LevelBar");
        var bar = root.SceneObject.AddComponent<LevelBar>();
        var top = UiNode.Create("Top", root.Transform);
        // The anchors span the parent's top edge from left to right, so a SizeDelta of 0 in x
        // means the parent's full width. With the pivot at the top, the 330 high strip hangs down
        // from that edge.
        top.AnchorMin = new Vector2(0f, 1f);
        top.AnchorMax = new Vector2(1f, 1f);
        top.Pivot = new Vector2(0.5f, 1f);
        top.SizeDelta = new Vector2(0f, 330f);

        var button = Button(top, "PauseButton", TopLeft, new Vector2(36f, -40f), new Vector2(136f, 136f), new Color(0f, 0f, 0f, 0.45f), UiSpriteArt.Panel);
        var buttonRect = RectOf(button);
        // Both icons sit in the middle of the same button, and the bar receives each node
        // separately, so it can show one and hide the other.
        bar.IconSettings = Image(buttonRect, "IconSettings", Centre, Vector2.Zero, new Vector2(92f, 92f), UiSpriteArt.Settings, Color.White).SceneObject;
        bar.IconPause = Image(buttonRect, "IconPause", Centre, Vector2.Zero, new Vector2(84f, 84f), UiSpriteArt.Pause, Color.White).SceneObject;
        bar.PauseButton = button;

        var shields = Node(top, "Shields", TopLeft, new Vector2(36f, -196f), new Vector2(200f, 90f));
        Image(shields, "Icon", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(80f, 80f), UiSpriteArt.Shield, Color.White);
        bar.ShieldsCounter = Label(shields, "Count", new Vector2(0f, 0.5f), new Vector2(92f, 0f), new Vector2(100f, 70f), "0", 52f, Color.White, HorizontalAlign.Left);
        bar.ShieldGO = shields.SceneObject;
        var shieldPulse = new AnimationClip("Changed", 0.3f).Vector("", AnimatedProperty.LocalScale, (0f, Vector3.One), (0.12f, new Vector3(1.2f)), (0.3f, Vector3.One));
        var shieldController = new AnimatorController("Shields").Trigger("Changed");
        // This clip can stay empty because "Changed" already ends at scale 1 and leaves nothing to
        // restore.
        shieldController.AddState("Idle", new AnimationClip("Idle", 0.1f), loop: true);
        shieldController.AddState("Changed", shieldPulse).TransitionTo("Idle").AtExitTime();
        shieldController.FromAnyState("Changed").When("Changed");
        // Added directly, unlike the other animators here, so it does not get the real-time setup
        // of UiKit.RealTimeAnimator.
        bar.ShieldAnimator = shields.SceneObject.AddComponent<Animator>();
        bar.ShieldAnimator.Controller = shieldController;

        // Between the button and the money counter: a long level number shrinks instead of running under the coin.
        bar.LevelLabel = Label(top, "LevelLabel", Top, new Vector2(0f, -48f), new Vector2(370f, 96f), "", 68f);
        bar.LevelLabel.Wrap = false;
        var dots = Node(top, "Floors", Top, new Vector2(0f, -160f), new Vector2(560f, 44f));
        // The group places the dots, so they need no positions of their own. With 40 wide dots and
        // gaps of 14, ten take 526 of the 560 and eleven would need 580.
        dots.SceneObject.AddComponent<LayoutGroup>().Spacing = 14f;
        bar.ProgressParent = dots.Transform;
        // A factory, so the bar makes as many dots as a level needs; each call builds a fresh one.
        bar.ProgressPointPrefab = () => Instantiate(FloorDotPath);

        // An empty slot of the same 300 by 96 size as a header, to be filled later. The gears slot
        // below is 210 high, enough for two headers and the gap of 12: 96 + 12 + 96 = 204.
        bar.MoneyParent = Node(top, "Money", TopRight, new Vector2(-30f, -52f), new Vector2(300f, 96f)).Transform;
        var gears = Node(top, "Gears", TopRight, new Vector2(-30f, -160f), new Vector2(300f, 210f));
        var column = gears.SceneObject.AddComponent<LayoutGroup>();
        column.Axis = LayoutAxis.Vertical;
        column.Spacing = 12f;
        bar.GearsParent = gears.Transform;
        return Finish(root);
    }

    public static SceneObject BuildMainMenu()
    {
        var root = Root("MainMenu");
        var screen = root.SceneObject.AddComponent<MainMenu>();

        // The logo sits below the level bar.
        var logo = Node(root, "Logo", Top, new Vector2(0f, -520f), new Vector2(1000f, 300f));
        // Added before the title so that it is drawn behind it. The text, size and box must match
        // the title's, or the offset copy stops reading as a shadow.
        Label(logo, "Shadow", Centre, new Vector2(8f, -10f), new Vector2(1000f, 220f), "GUNSHIP", 190f, new Color(0f, 0f, 0f, 0.45f));
        Label(logo, "Title", Centre, Vector2.Zero, new Vector2(1000f, 220f), "GUNSHIP", 190f, Color.White);
        screen.Logo = logo.SceneObject;

        // The start control is the middle of the screen: a tap anywhere on the level behind it plays.
        var start = Button(root, "StartButton", Centre, new Vector2(0f, -260f), new Vector2(1080f, 1000f), new Color(1f, 1f, 1f, 0f));
        // The button's own colour has alpha 0, so it only marks the area that takes the tap; the
        // prompt inside is what the player sees of it.
        var startRect = RectOf(start);
        var prompt = Node(startRect, "Prompt", Bottom, new Vector2(0f, 200f), new Vector2(900f, 260f));
        Image(prompt, "Plate", Centre, new Vector2(0f, -10f), new Vector2(800f, 150f), UiSpriteArt.Pill, new Color(0f, 0f, 0f, 0.45f), sliced: true);
        Image(prompt, "Icon", Centre, new Vector2(-300f, -10f), new Vector2(100f, 100f), UiSpriteArt.Play, Color.White);
        Label(prompt, "Text", Centre, new Vector2(60f, -6f), new Vector2(600f, 120f), "TAP TO PLAY", 80f, Color.White, localisationId: "mainmenu_tap_to_play");
        // The first and last keys are equal, so the loop repeats without a jump.
        var pulse = new AnimationClip("Pulse", 1.2f).Vector("", AnimatedProperty.LocalScale,
            (0f, Vector3.One), (0.6f, new Vector3(1.08f)), (1.2f, Vector3.One));
        var pulseController = new AnimatorController("TapToPlay");
        pulseController.AddState("Pulse", pulse, loop: true);
        // Sits on the prompt and not on the button, so the tap area keeps its size while the
        // prompt pulses.
        var pulseAnimator = UiKit.RealTimeAnimator(prompt.SceneObject, pulseController);
        screen.StartButton = start;

        screen.ScreenAnimator = PopupAnimator(root.SceneObject, "PopUpIdle", 0.2f);
        return Finish(root);
    }

    public static SceneObject BuildLoseScreen()
    {
        var root = Root("LoseScreen");
        var screen = root.SceneObject.AddComponent<LoseScreen>();
        // Added first, so it lies behind everything else, and it takes raycasts, so taps beside
        // the buttons do not reach what is under the screen.
        Fill(root, "Dim", null, Dim, raycast: true);

        var money = Instantiate(MoneyHeaderPath);
        var moneyRect = money.GetComponent<RectTransform>()!;
        money.Transform.SetParent(root.Transform, worldPositionStays: false);
        // The header template is anchored to the centre, so anchor and pivot are both moved to the
        // corner before the offset is set. The offset equals that of the level bar's money slot,
        // so the counter appears in the same place on both.
        moneyRect.SetAnchor(TopRight);
        moneyRect.Pivot = TopRight;
        moneyRect.AnchoredPosition = new Vector2(-30f, -52f);
        screen.IngameCoinsHeader = money.GetComponent<IngameCoinsHeader>();
        screen.EnergyParent = Node(root, "EnergyParent", TopRight, new Vector2(-30f, -160f), new Vector2(300f, 96f)).Transform;

        var centre = Node(root, "Centre", Centre, Vector2.Zero, new Vector2(1000f, 1600f));
        // Both headers are built at the same spot, one for an ordinary loss and one for a lost
        // hostage; the screen gets both nodes and is meant to show one.
        screen.NormalState = LoseHeader(centre, "NormalState", hostage: false);
        screen.HostageState = LoseHeader(centre, "HostageState", hostage: true);

        var dots = Node(centre, "Floors", Centre, new Vector2(0f, 240f), new Vector2(700f, 48f));
        dots.SceneObject.AddComponent<LayoutGroup>().Spacing = 16f;
        screen.ProgressParent = dots.Transform;
        screen.ProgressPointPrefab = () => Instantiate(FloorDotPath);

        // The handler's Animator is set inside RewardedButton, which is why the next statement can
        // use it without a null check.
        screen.ReviveButton = RewardedButton(centre, "ReviveButton", new Vector2(0f, 40f), new Vector2(640f, 190f), Blue, "REVIVE", "losescreen_revive_button");
        // The revive button is shown as it is, not revealed: it rests in its normal look.
        screen.ReviveButton.Animator!.Controller!.DefaultState = "Normal";

        // The first of two layouts for the same row: here restart stands alone at 640 wide, while
        // "StateWithSkip" puts two 440 wide buttons at -250 and 250, leaving 60 between them.
        var without = Node(centre, "StateWithoutSkip", Centre, new Vector2(0f, -230f), new Vector2(700f, 220f));
        var (restart1, restart1Text) = TextButton(without, "RestartButton", Centre, Vector2.Zero, new Vector2(640f, 190f), Green, "", 64f);
        var restart1Rect = RectOf(restart1);
        // Moves the text right and narrows it to make room for the icons. It now runs from -170 to
        // 250 around the middle of a button whose left edge is at -320, which leaves 150 free.
        RectOf(restart1Text).AnchoredPosition = new Vector2(40f, 4f);
        RectOf(restart1Text).SizeDelta = new Vector2(420f, 150f);
        screen.RoundArrowIcon = Image(restart1Rect, "RoundArrow", new Vector2(0f, 0.5f), new Vector2(50f, 0f), new Vector2(100f, 100f), UiSpriteArt.RoundArrow, Color.White).SceneObject;
        var energyIcon = Image(restart1Rect, "EnergyIcon", new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(90f, 90f), UiSpriteArt.Energy, Color.White);
        screen.EnergyIcon = energyIcon.SceneObject;
        // A child of the energy icon, so hiding the icon hides the cost with it.
        screen.EnergyCountText = Label(RectOf(energyIcon), "Cost", new Vector2(1f, 0.5f), new Vector2(60f, 0f), new Vector2(80f, 70f), "5", 48f);
        RevealAnimator(restart1.SceneObject);

        var with = Node(centre, "StateWithSkip", Centre, new Vector2(0f, -230f), new Vector2(1000f, 220f));
        var (restart0, restart0Text) = TextButton(with, "RestartButton", Centre, new Vector2(-250f, 0f), new Vector2(440f, 180f), Green, "", 56f);
        RevealAnimator(restart0.SceneObject);
        screen.SkipButton = RewardedButton(with, "SkipButton", new Vector2(250f, 0f), new Vector2(440f, 180f), Orange, "SKIP LEVEL", "losescreen_skip");

        screen.StateWithoutSkip = without.SceneObject;
        screen.StateWithSkip = with.SceneObject;
        // Index 0 is the button beside skip and index 1 the one that stands alone. The text array
        // below uses the same order, and the two have to stay in step.
        screen.RestartButtons = new[] { restart0, restart1 };
        screen.RestartButtonTexts = new[] { restart0Text, restart1Text };

        var (city, _) = TextButton(centre, "ToTheCityButton", Centre, new Vector2(0f, -480f), new Vector2(520f, 140f), PanelLight, "TO THE CITY", 48f, "losescreen_to_city");
        screen.ToTheCityButton = city;
        city.SceneObject.SetActive(false); // shown once the header is in, and only in an event level
        return Finish(root);
    }

    /// <summary>
    /// Builds either lose header from one layout; the flag picks the icon, the words, the component
    /// class and the idle state's name.
    /// </summary>
    private static SceneObject LoseHeader(RectTransform parent, string name, bool hostage)
    {
        var node = Node(parent, name, Centre, new Vector2(0f, 520f), new Vector2(900f, 420f));
        var shadow = Image(node, "Shadow", Centre, new Vector2(0f, -10f), new Vector2(880f, 380f), UiSpriteArt.Panel, new Color(0.55f, 0.08f, 0.08f, 0.95f), sliced: true);
        var shadowHostage = Image(node, "ShadowHostage", Centre, new Vector2(0f, -10f), new Vector2(880f, 380f), UiSpriteArt.Panel, new Color(0.45f, 0.2f, 0.05f, 0.95f), sliced: true);
        // Both kinds of header contain this second plate and start with it hidden, but only the
        // hostage component is given a reference to it further down.
        shadowHostage.SceneObject.SetActive(false);
        Image(node, "Icon", Centre, new Vector2(0f, 110f), new Vector2(150f, 150f), hostage ? UiSpriteArt.Hostage : UiSpriteArt.Skull, Color.White);
        var level = Label(node, "Level", Centre, new Vector2(0f, -10f), new Vector2(800f, 90f), "", 60f);
        Label(node, "Failed", Centre, new Vector2(0f, -110f), new Vector2(820f, 100f), hostage ? "HOSTAGE DOWN" : "FAILED", 84f,
            new Color(1f, 0.85f, 0.3f), localisationId: hostage ? "losescreen_hostage_down" : "losescreen_failed");
        // Held as the base type so the common fields are set once for both; the cast below fills
        // in the one field that only the hostage header has.
        BaseLoseScreenHeader header = hostage ? node.SceneObject.AddComponent<LoseScreenHostageHeader>() : node.SceneObject.AddComponent<BaseLoseScreenHeader>();
        header.LevelLabel = level;
        header.Shadow = shadow.SceneObject;
        if (header is LoseScreenHostageHeader h) h.ShadowHostage = shadowHostage.SceneObject;
        header.Animator = PopupAnimator(node.SceneObject, hostage ? "HostageFailedIdle" : "PopUpIdle", 0.45f);
        return node.SceneObject;
    }

    /// <summary>
    /// Shorthand for callers that have no use for the label; the overload below does the work.
    /// </summary>
    private static SimpleRewardedButtonHandler RewardedButton(RectTransform parent, string name, Vector2 position, Vector2 size, Color color,
        string text, string localisationId) => RewardedButton(parent, name, position, size, color, text, localisationId, out _);

    /// <summary>A video button: its label beside the watch-ad and loading icons, revealed by "on_in".</summary>
    internal static SimpleRewardedButtonHandler RewardedButton(RectTransform parent, string name, Vector2 position, Vector2 size, Color color,
        string text, string localisationId, out Engine.UI.Text label)
    {
        (var button, label) = TextButton(parent, name, Centre, position, size, color, text, 56f, localisationId);
        var rect = RectOf(button);
        RectOf(label).AnchoredPosition = new Vector2(50f, 4f);
        // Taking 170 off the width and shifting by 50 keeps the same margins at any size: 135 on
        // the left for the icon and 35 on the right. A 640 wide button gets a 470 wide label, a
        // 440 wide one gets 270.
        RectOf(label).SizeDelta = size - new Vector2(170f, 30f);
        // Shares its place with the loading ring, and the handler receives both nodes so it can
        // swap them as the ad's state changes.
        var watch = Image(rect, "WatchAd", new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(90f, 90f), UiSpriteArt.Video, Color.White);
        var loading = Image(rect, "Loading", new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(80f, 80f), UiSpriteArt.Ring, new Color(1f, 1f, 1f, 0.7f));
        var handler = button.SceneObject.AddComponent<SimpleRewardedButtonHandler>();
        handler.Button = button;
        handler.WatchAdObject = watch.SceneObject;
        handler.WatchAdLoadingObject = loading.SceneObject;
        handler.UpdateFrequency = 0.5f;
        // A factory, so the message is built only when it is asked for.
        handler.AdsNotAvailableText = () => Instantiate(FlyTextPath);
        handler.Animator = RevealAnimator(button.SceneObject);
        return handler;
    }

    /// <summary>
    /// Serves both screens. PauseScreen derives from SettingsScreen, so the shared fields are set
    /// once through the base type and the pause part is added near the end.
    /// </summary>
    public static SceneObject BuildSettings(bool pause)
    {
        var root = Root(pause ? "PauseScreen" : "SettingsScreen");
        SettingsScreen screen = pause ? root.SceneObject.AddComponent<PauseScreen>() : root.SceneObject.AddComponent<SettingsScreen>();
        Fill(root, "Dim", null, Dim, raycast: true);
        var panel = Image(root, "Panel", Centre, Vector2.Zero, new Vector2(900f, 1320f), UiSpriteArt.Panel, PanelColor, sliced: true, raycast: true);
        var p = RectOf(panel);
        Label(p, "Title", Top, new Vector2(0f, -60f), new Vector2(640f, 110f), pause ? "PAUSE" : "SETTINGS", 76f,
            localisationId: pause ? "pause_title" : "settings_title");
        // Button returns just a button, unlike TextButton, so the pair is made on the spot and its
        // 0 thrown away.
        var (close, _) = (Button(p, "CloseButton", TopRight, new Vector2(-30f, -30f), new Vector2(120f, 120f), Red), 0);
        Image(RectOf(close), "X", Centre, Vector2.Zero, new Vector2(64f, 64f), UiSpriteArt.Close, Color.White);
        screen.CloseButton = close;

        // The layout group stacks the rows, so they are created at position zero. Four rows of 130
        // with gaps of 20 take 580 of the 600; a fifth would not fit.
        var rows = Node(p, "Switches", Top, new Vector2(0f, -200f), new Vector2(760f, 600f));
        var column = rows.SceneObject.AddComponent<LayoutGroup>();
        column.Axis = LayoutAxis.Vertical;
        column.Spacing = 20f;
        screen.HapticSwitchButton = SwitchRow(rows, "Haptic", "VIBRATION", "settings_haptic");
        screen.SoundsSwitchButton = SwitchRow(rows, "Sound", "SOUND", "settings_sound");
        screen.MusicSwitchButton = SwitchRow(rows, "Music", "MUSIC", "settings_music");
        screen.BloodSwitchButton = SwitchRow(rows, "Blood", "BLOOD", "settings_blood");

        // HomeButton uses this same place and size in the pause variant, so the two must not be
        // visible together.
        var (gdpr, _) = TextButton(p, "GdprButton", Bottom, new Vector2(-190f, 250f), new Vector2(340f, 120f), PanelLight, "PRIVACY", 40f, "settings_privacy");
        var (support, _) = TextButton(p, "SupportButton", Bottom, new Vector2(190f, 250f), new Vector2(340f, 120f), PanelLight, "SUPPORT", 40f, "settings_support");
        var (restore, _) = TextButton(p, "RestoreButton", Bottom, new Vector2(0f, 400f), new Vector2(500f, 110f), PanelLight, "RESTORE", 40f, "settings_restore");
        screen.GdprButton = gdpr;
        screen.SupportButton = support;
        screen.RestorePurchasesButton = restore;
        screen.VersionTextField = Label(p, "Version", Bottom, new Vector2(0f, 40f), new Vector2(700f, 60f), "", 32f, new Color(1f, 1f, 1f, 0.6f));
        if (screen is PauseScreen pauseScreen)
        {
            // Home and support share the bottom row; the pause screen has no consent button.
            var (home, _) = TextButton(p, "HomeButton", Bottom, new Vector2(-190f, 250f), new Vector2(340f, 120f), Orange, "HOME", 44f, "pause_home");
            pauseScreen.HomeButton = home;
            // The pause screen gets the reveal animator along with its other button animators, yet
            // "Normal" is made the default state, so the button shows even if no reveal is
            // triggered.
            pauseScreen.ButtonAnimators.Add(RevealAnimator(home.SceneObject));
            home.SceneObject.GetComponent<Animator>()!.Controller!.DefaultState = "Normal";
        }
        // Placed on the panel and not on the root, so the panel pops while the dimmed background
        // stays still.
        screen.CenterAnimator = PopupAnimator(panel.SceneObject);
        return Finish(root);
    }

    /// <summary>
    /// One settings line: a caption on the left and the switch on the right. Only the switch is a
    /// button; the rest of the row is decoration.
    /// </summary>
    private static SwitchButton SwitchRow(RectTransform parent, string name, string text, string localisationId)
    {
        var row = Node(parent, name, Centre, Vector2.Zero, new Vector2(760f, 130f));
        Fill(row, "Plate", UiSpriteArt.Pill, new Color(1f, 1f, 1f, 0.08f), sliced: true);
        Label(row, "Label", new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(420f, 90f), text, 52f, Color.White, HorizontalAlign.Left, localisationId);
        // Its own picture is fully transparent. The look comes from the "On" and "Off" nodes,
        // which have the button's full size and lie on top of each other.
        var button = Button(row, "Switch", new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(220f, 100f), new Color(1f, 1f, 1f, 0f), UiSpriteArt.Pill);
        var rect = RectOf(button);
        var onState = Image(rect, "On", Centre, Vector2.Zero, new Vector2(220f, 100f), UiSpriteArt.Pill, Green, sliced: true);
        var onRect = RectOf(onState);
        // The knob sits at the right end when on and at the left end when off, with the text at
        // the opposite end in both cases so that they do not collide.
        Image(onRect, "Knob", new Vector2(1f, 0.5f), new Vector2(-8f, 0f), new Vector2(84f, 84f), UiSpriteArt.Circle, Color.White);
        var onText = Label(onRect, "Text", new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(110f, 70f), "", 40f, Color.White, HorizontalAlign.Left);
        var offState = Image(rect, "Off", Centre, Vector2.Zero, new Vector2(220f, 100f), UiSpriteArt.Pill, new Color(0.35f, 0.38f, 0.45f), sliced: true);
        var offRect = RectOf(offState);
        Image(offRect, "Knob", new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(84f, 84f), UiSpriteArt.Circle, new Color(0.85f, 0.85f, 0.85f));
        var offText = Label(offRect, "Text", new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(110f, 70f), "", 40f, Color.White, HorizontalAlign.Right);
        var sw = button.SceneObject.AddComponent<SwitchButton>();
        sw.OnState = onState.SceneObject;
        sw.OffState = offState.SceneObject;
        sw.OnTextField = onText;
        sw.OffTextField = offText;
        return sw;
    }

    public static SceneObject BuildRateScreen()
    {
        var root = Root("AndroidRateGameScreen");
        var screen = root.SceneObject.AddComponent<AndroidRateGameScreen>();
        Fill(root, "Dim", null, Dim, raycast: true);
        var panel = Image(root, "Panel", Centre, Vector2.Zero, new Vector2(920f, 900f), UiSpriteArt.Panel, PanelColor, sliced: true, raycast: true);
        var p = RectOf(panel);
        // Narrow enough to stay clear of the close button in the corner; a longer title shrinks.
        Label(p, "Title", Top, new Vector2(0f, -70f), new Vector2(640f, 120f), "ENJOYING THE GAME?", 68f, localisationId: "rate_title");
        Label(p, "Message", Top, new Vector2(0f, -200f), new Vector2(780f, 130f), "Tap a star to rate us!", 46f, new Color(1f, 1f, 1f, 0.85f), localisationId: "rate_message");
        // Five stars of 150 with gaps of 12 take 798 of the 820, so there is no room for a sixth
        // at this size.
        var row = Node(p, "Stars", Centre, new Vector2(0f, 10f), new Vector2(820f, 150f));
        row.SceneObject.AddComponent<LayoutGroup>().Spacing = 12f;
        var stars = new RateStar[5];
        for (var i = 0; i < stars.Length; i++)
        {
            var star = Button(row, "Star" + (i + 1), Centre, Vector2.Zero, new Vector2(150f, 150f), new Color(1f, 1f, 1f, 0f), UiSpriteArt.Circle);
            var rect = RectOf(star);
            var off = Image(rect, "Off", Centre, Vector2.Zero, new Vector2(140f, 140f), UiSpriteArt.StarEmpty, Color.White);
            // Added after the empty star and slightly larger, so it covers it completely when
            // shown.
            var on = Image(rect, "On", Centre, Vector2.Zero, new Vector2(150f, 150f), UiSpriteArt.Star, Color.White);
            var rs = star.SceneObject.AddComponent<RateStar>();
            // Counts from 0 while the node names count from 1, so "Star1" has index 0. The index
            // matches the star's place in the array given to the controller.
            rs.Index = i;
            rs.OnImage = on.SceneObject;
            rs.OffImage = off.SceneObject;
            stars[i] = rs;
        }
        var controller = row.SceneObject.AddComponent<RateStarsController>();
        controller.Stars = stars;
        screen.RateStars = controller;
        var (rate, _) = TextButton(p, "RateButton", Bottom, new Vector2(0f, 150f), new Vector2(520f, 160f), Green, "RATE", 64f, "rate_button");
        screen.RateButton = rate;
        var close = Button(p, "CloseButton", TopRight, new Vector2(-24f, -24f), new Vector2(110f, 110f), Red);
        Image(RectOf(close), "X", Centre, Vector2.Zero, new Vector2(58f, 58f), UiSpriteArt.Close, Color.White);
        screen.CloseButton = close;
        return Finish(root);
    }

    public static SceneObject BuildTutorialMessage()
    {
        var root = Root("TutorialMessage");
        var screen = root.SceneObject.AddComponent<TutorialMessage>();
        // A small point that carries the ring and the bubble, so moving this one node to a target
        // moves both.
        var anchor = Node(root, "Anchor", Centre, Vector2.Zero, new Vector2(10f, 10f));
        Image(anchor, "Ring", Centre, Vector2.Zero, new Vector2(220f, 220f), UiSpriteArt.Ring, new Color(1f, 0.9f, 0.3f, 0.9f));
        // Centred 260 above the anchor: its lower edge is at 260 - 110 = 150 and the ring's top at
        // 110, which leaves a gap of 40 so the bubble does not cover the marked spot.
        var bubble = Image(anchor, "Bubble", Centre, new Vector2(0f, 260f), new Vector2(820f, 220f), UiSpriteArt.Panel, new Color(0f, 0f, 0f, 0.7f), sliced: true);
        var text = Label(RectOf(bubble), "Text", Centre, Vector2.Zero, new Vector2(760f, 180f), "", 52f);
        screen.TutorialPositionAnchor = anchor;
        screen.TutorialText = text;
        return Finish(root);
    }
}
