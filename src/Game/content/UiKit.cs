/*
 * Builds interface nodes, widgets and their animators in code, for templates that would otherwise
 * each repeat the same set-up. A template calls Root first, hangs its children on the returned
 * rect and calls Finish last; between the two the tree is inactive. The widget methods stack on
 * each other: TextButton uses Button, which uses Image, which uses Node. PopupAnimator and
 * RevealAnimator each put together clips and a state machine, then pass it to RealTimeAnimator.
 * The class keeps no state beyond fixed colours and anchor points.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Game.Screens;

namespace Game.Content;

/// <summary>The building blocks the screen templates are made of: nodes, images, labels, buttons and their animators.</summary>
public static class UiKit
{
    public static readonly Color Ink = new(0.08f, 0.1f, 0.16f);
    public static readonly Color PanelColor = new(0.13f, 0.17f, 0.27f, 0.96f);
    public static readonly Color PanelLight = new(0.22f, 0.28f, 0.42f);
    public static readonly Color Green = new(0.26f, 0.78f, 0.32f);
    public static readonly Color Blue = new(0.2f, 0.55f, 0.98f);
    public static readonly Color Orange = new(1f, 0.58f, 0.12f);
    public static readonly Color Red = new(0.9f, 0.22f, 0.2f);
    /// <summary>
    /// Black at 62 percent opacity, so what lies behind a popup stays faintly visible.
    /// </summary>
    public static readonly Color Dim = new(0f, 0f, 0f, 0.62f);

    /// <summary>
    /// Anchors are fractions of the parent's rect with y growing upwards, so a widget anchored at
    /// Top needs a negative y to sit inside, as a header at (0, -70) does.
    /// </summary>
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);

    /// <summary>A template's root, built inactive so every reference is set before the components wake.</summary>
    public static RectTransform Root(string name)
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        var rect = obj.AddComponent<RectTransform>();
        rect.Stretch();
        return rect;
    }

    /// <summary>Ends a template: the root wakes with everything set.</summary>
    public static SceneObject Finish(RectTransform root)
    {
        // Sets the root's own flag; a child that a builder switched off itself is not switched on
        // here.
        root.SceneObject.SetActive(true);
        return root.SceneObject;
    }

    /// <summary>The rect of a built widget.</summary>
    public static RectTransform RectOf(Component c) => c.SceneObject.GetComponent<RectTransform>()!;

    public static RectTransform Node(RectTransform parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        UiNode.Create(name, parent, anchor, position, size);

    public static Image Image(RectTransform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string? sprite, Color color,
        bool sliced = false, bool raycast = false)
    {
        var node = Node(parent, name, anchor, position, size);
        var image = node.SceneObject.AddComponent<Image>();
        // A null name means no sprite, leaving a plain area of the given colour; any other name
        // must be one UiSprites can supply.
        image.Sprite = sprite == null ? null : UiSprites.Get(sprite);
        image.Color = color;
        image.Type = sliced ? ImageType.Sliced : ImageType.Simple;
        // Off unless asked for, so icons and other decoration don't take taps meant for the button
        // or screen they lie on.
        image.RaycastTarget = raycast;
        // Keeps a plain picture in proportion inside its box. Sliced plates are meant to stretch
        // to any size, and without a sprite there is no proportion to keep.
        image.PreserveAspect = !sliced && sprite != null;
        return image;
    }

    /// <summary>An image filling its parent.</summary>
    public static Image Fill(RectTransform parent, string name, string? sprite, Color color, bool sliced = false, bool raycast = false)
    {
        var node = UiNode.Stretched(name, parent);
        var image = node.SceneObject.AddComponent<Image>();
        image.Sprite = sprite == null ? null : UiSprites.Get(sprite);
        image.Color = color;
        image.Type = sliced ? ImageType.Sliced : ImageType.Simple;
        image.RaycastTarget = raycast;
        return image;
    }

    public static Engine.UI.Text Label(RectTransform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string text,
        float fontSize, Color? color = null, HorizontalAlign align = HorizontalAlign.Center, string? localisationId = null)
    {
        var node = Node(parent, name, anchor, position, size);
        var label = node.SceneObject.AddComponent<Engine.UI.Text>();
        label.Value = text;
        label.FontSize = fontSize;
        // The smallest size is 40 percent of the one asked for, so a label of 80 may go down to
        // 32.
        label.MinFontSize = fontSize * 0.4f;
        label.Color = color ?? Color.White;
        label.Horizontal = align;
        // Without an id no LocalisedString is added, and the text stays with the code that holds
        // the label, as counts and prices need.
        if (localisationId != null) node.SceneObject.AddComponent<LocalisedString>().Id = localisationId;
        return label;
    }

    /// <summary>A button: a tinted stretching plate that catches taps and shrinks a little while held.</summary>
    public static Engine.UI.Button Button(RectTransform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        string sprite = UiSpriteArt.Button)
    {
        // Slicing lets one sprite serve buttons of different sizes, and the raycast flag is what
        // makes the plate catch the tap.
        var image = Image(parent, name, anchor, position, size, sprite, color, sliced: true, raycast: true);
        image.Type = ImageType.Sliced;
        image.PreserveAspect = false;
        var button = image.SceneObject.AddComponent<Engine.UI.Button>();
        image.SceneObject.AddComponent<ButtonScale>();
        return button;
    }

    /// <summary>A button with a label across it.</summary>
    public static (Engine.UI.Button Button, Engine.UI.Text Label) TextButton(RectTransform parent, string name, Vector2 anchor, Vector2 position,
        Vector2 size, Color color, string text, float fontSize, string? localisationId = null)
    {
        var button = Button(parent, name, anchor, position, size, color);
        var rect = RectOf(button);
        // The label is inset by 20 at each side and 10 at top and bottom, then raised by 4: a 640
        // by 180 button gets a 600 by 160 label. A button less than 40 wide or 20 high would give
        // a negative size.
        var label = Label(rect, "Label", Centre, new Vector2(0f, 4f), size - new Vector2(40f, 20f), text, fontSize, Color.White, localisationId: localisationId);
        return (button, label);
    }

    /// <summary>
    /// The screen animator every popup template registers: it scales and fades in to "PopUpIdle", and on
    /// "Disappear" out to "Finished". Runs on real time, so it plays while the level is paused.
    /// </summary>
    public static Animator PopupAnimator(SceneObject node, string idleState = "PopUpIdle", float inTime = 0.25f, params string[] triggers)
    {
        // The clips' Alpha tracks act on this node, and the group carries that one value to all
        // its children.
        node.GetOrAddComponent<CanvasGroup>();
        // With the default 0.25 s the scale runs from 0.7 to 1.06 at 0.175 s and settles at 1 at
        // 0.25 s, while the alpha is already full at 0.15 s.
        var appear = new AnimationClip("Appear", inTime)
            .Vector("", AnimatedProperty.LocalScale, (0f, new Vector3(0.7f)), (inTime * 0.7f, new Vector3(1.06f)), (inTime, Vector3.One))
            .Scalar("", AnimatedProperty.Alpha, (0f, 0f), (inTime * 0.6f, 1f));
        var idle = new AnimationClip(idleState, 1f).Vector("", AnimatedProperty.LocalScale, (0f, Vector3.One), (1f, Vector3.One))
            .Scalar("", AnimatedProperty.Alpha, (0f, 1f), (1f, 1f));
        var hide = new AnimationClip("Hide", 0.18f)
            .Vector("", AnimatedProperty.LocalScale, (0f, Vector3.One), (0.18f, new Vector3(0.8f)))
            .Scalar("", AnimatedProperty.Alpha, (0f, 1f), (0.18f, 0f));
        // Holds alpha at 0 in a loop, so a closed popup stays invisible for as long as its object
        // remains.
        var finished = new AnimationClip(BaseScreen.FinishedState, 1f).Scalar("", AnimatedProperty.Alpha, (0f, 0f), (1f, 0f));
        var controller = new AnimatorController(node.Name + "Popup").Trigger("Disappear");
        // Extra triggers are only declared here; setting one changes nothing until the caller adds
        // a transition that uses it.
        foreach (var trigger in triggers) controller.Trigger(trigger);
        controller.AddState("Appear", appear).TransitionTo(idleState).AtExitTime();
        controller.AddState(idleState, idle, loop: true);
        controller.AddState("Hide", hide).TransitionTo(BaseScreen.FinishedState).AtExitTime();
        controller.AddState(BaseScreen.FinishedState, finished, loop: true);
        // Leaving from any state lets a popup dismissed in the middle of Appear go to Hide without
        // first reaching idle.
        controller.FromAnyState("Hide").When("Disappear");
        return RealTimeAnimator(node, controller);
    }

    /// <summary>An animator on the node playing the controller on real time, so UI moves on while the game is paused or slowed.</summary>
    public static Animator RealTimeAnimator(SceneObject node, AnimatorController controller)
    {
        var animator = node.AddComponent<Animator>();
        animator.Controller = controller;
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        return animator;
    }

    /// <summary>The animator of a button a screen reveals: hidden until "on_in", then popped in; "Normal" shows it at once; "normal_is_pump" pulses it.</summary>
    public static Animator RevealAnimator(SceneObject node)
    {
        // Hides by zero scale rather than by switching the object off, so the animator keeps
        // running and can answer its triggers.
        var hidden = new AnimationClip("Hidden", 0.1f).Vector("", AnimatedProperty.LocalScale, (0f, Vector3.Zero), (0.1f, Vector3.Zero));
        var popIn = new AnimationClip("In", 0.3f).Vector("", AnimatedProperty.LocalScale, (0f, Vector3.Zero), (0.2f, new Vector3(1.1f)), (0.3f, Vector3.One));
        var normal = new AnimationClip("Normal", 0.1f).Vector("", AnimatedProperty.LocalScale, (0f, Vector3.One), (0.1f, Vector3.One));
        // Swells by 7 percent at the halfway point and starts and ends at 1, so the loop shows no
        // jump.
        var pump = new AnimationClip("Pump", 0.9f).Vector("", AnimatedProperty.LocalScale, (0f, Vector3.One), (0.45f, new Vector3(1.07f)), (0.9f, Vector3.One));
        var controller = new AnimatorController(node.Name + "Reveal").Trigger("on_in").Trigger("Normal").Bool("normal_is_pump");
        controller.AddState("Hidden", hidden, loop: true);
        controller.AddState("In", popIn).TransitionTo("Normal").AtExitTime();
        // The pulse follows a bool, not a trigger: it lasts while "normal_is_pump" is true. If the
        // bool was set before the reveal, the button still plays In, passes through Normal and
        // then pulses.
        controller.AddState("Normal", normal, loop: true).TransitionTo("Pump").When("normal_is_pump");
        controller.AddState("Pump", pump, loop: true).TransitionTo("Normal").When("normal_is_pump", ConditionMode.IfNot);
        controller.FromAnyState("In").When("on_in");
        // "Normal" names both the trigger and the state it leads to; this way in skips the pop.
        controller.FromAnyState("Normal").When("Normal");
        return RealTimeAnimator(node, controller);
    }
}
