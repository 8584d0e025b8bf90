using Engine.Animation;
using Engine.Scene;

namespace Game.Helpers;

/// <summary>Re-raises the animation events of the animator on its object for the components that listen.</summary>
public sealed class AnimationEventHandler : Component, IAnimationEventReceiver
{
    public event Action<int>? AnimationEvent;

    /// <summary>The entry the animation calls with the event's id.</summary>
    public void OnAnimationEvent(int eventId) => AnimationEvent?.Invoke(eventId);
}
