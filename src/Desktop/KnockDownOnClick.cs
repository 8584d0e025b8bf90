using Engine.Physics;
using Engine.Scene;
using Game;
using Game.Content;
using Game.Ragdoll;
using Ragdoll = Engine.Physics.Ragdoll;

namespace Desktop;

/// <summary>
/// A click on a figure knocks it down as a ragdoll, pushed where the ray from the camera met it.
/// A stand-in until taps shoot; it shows the bodies at work in the level view.
/// </summary>
internal sealed class KnockDownOnClick : Component
{
    public const float Reach = 80f;
    public const float Impulse = 12f;
    private static readonly int _figures = (1 << Layers.Enemy) | (1 << Layers.Hostage);

    protected override void Update()
    {
        if (!Engine.Input.Input.GetMouseButtonDown(0)) return;
        var camera = Engine.Rendering.Camera.Main;
        if (camera == null) return;
        var ray = camera.ScreenPointToRay(Engine.Input.Input.MousePosition);
        if (!PhysicsWorld.Raycast(ray, out var hit, Reach, _figures)) return;
        // A wall in front of the figure takes the click.
        if (PhysicsWorld.Raycast(ray, out var wall, hit.Distance, LayerMaskCustom.HardAll, QueryTriggerInteraction.Ignore) && wall.Distance < hit.Distance) return;
        var ragdoll = hit.Collider.GetComponentInParent<Ragdoll>();
        if (ragdoll == null) return;
        if (hit.Collider.GetComponentInParent<KillableRagdoll>() is { } character) character.EnableAnimation(false);
        else FigureRagdoll.SetLimp(ragdoll, true);
        var body = hit.Rigidbody;
        if (body != null) body.AddForceAtPosition(ray.Direction * Impulse, hit.Point, ForceMode.Impulse);
        else ragdoll.AddForceAtPosition(ray.Direction * Impulse, hit.Point);
        Engine.Log.Info($"Level view: {ragdoll.Name} knocked down at frame {Engine.Timing.Time.FrameCount}");
    }
}
