using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Game.Screens;

/// <summary>A tutorial text over a point of the 3D scene, closed by the tutorial or, if asked, by the next release of a touch.</summary>
public sealed class TutorialMessage : BaseScreen
{
    /// <summary>Canvas units kept between a plate slid in from the side and the screen's edge.</summary>
    public const float EdgeMargin = 24f;

    private bool _closeOnClick;

    public RectTransform? TutorialPositionAnchor { get; set; }
    public Engine.UI.Text? TutorialText { get; set; }

    public bool CloseOnClick => _closeOnClick;

    public override UIScreens GetScreenType() => UIScreens.TutorialMessage;

    public void Init(Vector3 position, string message, bool closeOnClick)
    {
        _closeOnClick = closeOnClick;
        var camera = Engine.Rendering.Camera.Main;
        var canvas = SceneObject.GetComponentInParent<Canvas>();
        if (camera != null && canvas != null && TutorialPositionAnchor != null)
        {
            canvas.UpdateLayout();
            var v = camera.WorldToViewportPoint(position);
            var size = canvas.Size;
            TutorialPositionAnchor.SetAnchor(new Vector2(0.5f, 0.5f));
            TutorialPositionAnchor.AnchoredPosition = new Vector2(v.X * size.X - size.X / 2f, v.Y * size.Y - size.Y / 2f);
            KeepTextOnCanvas(size.X);
        }
        if (TutorialText != null) TutorialText.Value = message;
    }

    // The text's plate sits over the point but slides sideways so it is never cut by the screen's edge.
    private void KeepTextOnCanvas(float width)
    {
        var plate = TutorialText?.Transform.Parent?.SceneObject.GetComponent<RectTransform>();
        if (plate == null || TutorialPositionAnchor == null || !ReferenceEquals(plate.Transform.Parent, TutorialPositionAnchor.Transform)) return;
        var x = TutorialPositionAnchor.AnchoredPosition.X;
        plate.AnchoredPosition = new Vector2(KeptOnCanvas(x, plate.SizeDelta.X, width) - x, plate.AnchoredPosition.Y);
    }

    /// <summary>
    /// The x, from the canvas's centre, nearest the given one at which a rect of the width shows whole on a
    /// canvas of the canvas width, clear of its edges by the margin; the centre when the rect is the wider.
    /// </summary>
    internal static float KeptOnCanvas(float x, float width, float canvasWidth)
    {
        var room = MathF.Max(0f, (canvasWidth - width) / 2f - EdgeMargin);
        return Math.Clamp(x, -room, room);
    }

    // Replaces the base step: the back key does nothing here.
    protected internal override void Update()
    {
        if (_closeOnClick && !IsClosing && Engine.Input.Input.GetMouseButtonUp(0)) Close();
        else if (_closeOnClick && !IsClosing)
        {
            foreach (var touch in Engine.Input.Input.Touches)
            {
                if (touch.Phase != Engine.Input.TouchPhase.Ended) continue;
                Close();
                break;
            }
        }
    }
}

/// <summary>One hint picture (kill streaks, head shots, checkpoint): a show animation, maybe a lifetime, maybe kept over a scene point.</summary>
public sealed class GameHint : Component
{
    public enum HintType
    {
        HeadShot = 0,
        Rampage = 1,
        DoubleKill = 2,
        TripleKill = 3,
        KillingSpree = 4,
        Checkpoint = 5,
        HostageTutorial = 6,
        SingleKill = 7,
    }

    private static readonly int _show = Animator.StringToHash("Show");
    private static readonly int _show2 = Animator.StringToHash("Show2");
    private static readonly int _showHostage = Animator.StringToHash("ShowHostage");

    private bool _isLifetime;
    private float _lifetime;
    private bool _preserveWorldPosition;
    private Vector3 _worldPosition;

    public Image? Renderer { get; set; }
    public Engine.UI.Text? Label { get; set; }
    public Animator? Animator { get; set; }

    public HintType CurrentType { get; private set; }

    public event Action<GameHint>? OnHintDestroyed;

    public void Show(HintType type, HintTexture? texture)
    {
        CurrentType = type;
        if (texture != null)
        {
            if (Label != null) Label.Value = texture.Text;
            // A picture hint shows its picture; a text hint keeps the template's plate behind the text.
            if (Renderer != null && texture.Picture != null) Renderer.Sprite = texture.Picture;
        }
        var trigger = type switch
        {
            HintType.Rampage or HintType.Checkpoint => _show2,
            HintType.HostageTutorial => _showHostage,
            _ => _show,
        };
        Animator?.SetTrigger(trigger);
    }

    public void Show(HintType type, HintTexture? texture, float lifetime, bool preserveWorldPosition, Vector3 worldPosition)
    {
        Show(type, texture);
        _lifetime = lifetime;
        _preserveWorldPosition = preserveWorldPosition;
        _worldPosition = worldPosition;
        _isLifetime = true;
    }

    public void DestroyHint()
    {
        OnHintDestroyed?.Invoke(this);
        SceneObject.Destroy(SceneObject);
    }

    protected internal override void Update()
    {
        if (!_isLifetime) return;
        _lifetime -= Engine.Timing.Time.DeltaTime;
        if (_lifetime <= 0f)
        {
            _isLifetime = false;
            DestroyHint();
            return;
        }
        if (_preserveWorldPosition) PlaceOver(_worldPosition);
    }

    /// <summary>Puts the hint where the main camera sees the world point; nothing when it is not in view.</summary>
    public void PlaceOver(Vector3 worldPosition)
    {
        var rect = SceneObject.GetComponent<RectTransform>();
        var canvas = SceneObject.GetComponentInParent<Canvas>();
        if (rect == null || canvas == null || !canvas.WorldToCanvas(worldPosition, out var point)) return;
        var position = rect.AnchoredPositionFor(point);
        // Kept whole on the screen: a hint over a figure at the edge slides in rather than being cut.
        rect.AnchoredPosition = new Vector2(TutorialMessage.KeptOnCanvas(position.X, rect.SizeDelta.X, canvas.Size.X), position.Y);
    }
}
