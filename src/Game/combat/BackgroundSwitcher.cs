/*
 * Listens for UpdateWorldBackgroundEvent from Awake to OnDestroy and answers by hanging the
 * current world's background under this component's own transform.
 */
using Engine.Scene;
using Generic.GlobalEventDispatcher;

namespace Game;

/// <summary>Puts the current world's backdrop into the scene, once per scene start.</summary>
public class BackgroundSwitcher : Component
{
    protected internal override void Awake() => GlobalEventDispatcher.Instance.AddListener<UpdateWorldBackgroundEvent>(OnUpdateBackground);

    protected internal override void OnDestroy() => GlobalEventDispatcher.Instance.RemoveListener<UpdateWorldBackgroundEvent>(OnUpdateBackground);

    private void OnUpdateBackground(UpdateWorldBackgroundEvent e)
    {
        var world = GlobalSettings.GetCurrentWorld();
        var background = world?.Background;
        if (background == null) return;
        background.Transform.SetParent(Transform, worldPositionStays: false);
        // A non-null background implies a non-null world, hence the "!". The offset follows the
        // parenting because a local position is measured from the parent.
        background.Transform.LocalPosition = world!.BackgroundOffset;
    }

    public sealed class UpdateWorldBackgroundEvent : GameEvent
    {
    }
}
