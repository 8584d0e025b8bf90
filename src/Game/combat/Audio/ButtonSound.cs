using Engine.Scene;
using Engine.UI;

namespace Game.Audio;

/// <summary>Clicks when a finger goes down on the button beside it, while the button takes input.</summary>
public sealed class ButtonSound : Component
{
    private Button? _button;
    private bool _wasPressed;

    protected internal override void Awake() => _button = SceneObject.GetComponent<Button>();

    protected internal override void Update()
    {
        // The button only counts as pressed when it was interactable as the finger went down.
        var pressed = _button != null && _button.IsPressed;
        if (pressed && !_wasPressed) AudioManager.Play(Sounds.ButtonClick);
        _wasPressed = pressed;
    }
}
