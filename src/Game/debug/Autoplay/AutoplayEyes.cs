using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Game.Ragdoll;

namespace Game.Autoplay;

/// <summary>A shootable thing as the camera shows it: its screen point and how far the shot travels.</summary>
public readonly record struct SeenTarget(Component Target, Vector2 ScreenPoint, float Distance, bool Alert = false);

/// <summary>
/// What a player sees: the screen points of the live enemies, hostages and explosives in front of the
/// camera, and whether a shot through a point would reach the thing first. It reads the scene the way
/// the camera draws it and never asks the game's rules anything.
/// </summary>
public sealed class AutoplayEyes
{
    // People and barrels a shot can meet (people's bone colliders are triggers while they live), and the
    // hard layers that stop it; glass and other soft layers let it through.
    private const int TargetMask = LayerMaskCustom.Enemy | LayerMaskCustom.Hostage | LayerMaskCustom.Explosive;
    private const float MaxShotDistance = 200f;

    // Screen margins a player keeps clear of: the level bar at the top and the banner at the bottom.
    private const float TopMargin = 0.12f;
    private const float BottomMargin = 0.1f;
    private const float SideMargin = 0.04f;

    // Points over a figure to try, from the chest out: head, belly, then a little to each side.
    private const float SideStep = 0.18f;

    private const int AimOffsetCount = 7;

    private static Vector3 AimOffset(int i, Vector3 side) => i switch
    {
        0 => Vector3.Zero,
        1 => new Vector3(0f, 0.35f, 0f),
        2 => new Vector3(0f, -0.35f, 0f),
        3 => side,
        4 => -side,
        5 => side + new Vector3(0f, 0.35f, 0f),
        _ => -side + new Vector3(0f, 0.35f, 0f),
    };

    public List<SeenTarget> Enemies { get; } = new();
    public List<SeenTarget> Explosives { get; } = new();

    /// <summary>Live enemies on screen that no straight shot reaches: behind a frame, a corner or a wall.</summary>
    public List<SeenTarget> CoveredEnemies { get; } = new();
    public List<Vector2> HostagePoints { get; } = new();
    public List<Vector3> HostageWorld { get; } = new();
    public List<Vector3> EnemyWorld { get; } = new();

    /// <summary>Every enemy of the scene met in the look, live or dead, for counting what shots did.</summary>
    public List<Enemy> AllEnemies { get; } = new();

    public void Look(Scene? scene, Engine.Rendering.Camera? camera, int width, int height)
    {
        Enemies.Clear();
        Explosives.Clear();
        CoveredEnemies.Clear();
        HostagePoints.Clear();
        HostageWorld.Clear();
        EnemyWorld.Clear();
        AllEnemies.Clear();
        if (scene == null || camera == null || width <= 0 || height <= 0) return;

        // Nothing moves while the eyes look: the camera's pose is read once, and each figure's centre once.
        var view = camera.View;
        var side = camera.Transform.Right * SideStep;
        foreach (var killable in scene.FindComponents<KillableRagdoll>())
        {
            if (killable is Enemy seenEnemy) AllEnemies.Add(seenEnemy);
            if (!killable.IsAlive || !killable.SceneObject.ActiveInHierarchy) continue;
            var center = killable.Center;
            if (killable is Hostage)
            {
                HostageWorld.Add(center);
                if (OnScreen(view, center, width, height, margins: false) is { } p) HostagePoints.Add(p);
                continue;
            }
            if (killable is not Enemy) continue;
            EnemyWorld.Add(center);
            var found = false;
            for (var i = 0; i < AimOffsetCount; i++)
            {
                if (Shootable(view, killable, center + AimOffset(i, side), width, height) is { } seen)
                {
                    // The red mark over an enemy about to fire is on screen for anyone to see.
                    var alert = killable is Enemy { ExclamationMark: { ActiveInHierarchy: true } };
                    Enemies.Add(seen with { Alert = alert });
                    found = true;
                    break;
                }
            }
            if (!found && OnScreen(view, center, width, height) is { } covered)
                CoveredEnemies.Add(new SeenTarget(killable, covered, Vector3.Distance(view.Position, center)));
        }

        foreach (var explosive in scene.FindComponents<Explosive>())
        {
            if (!explosive.Enabled || !explosive.SceneObject.ActiveInHierarchy) continue;
            if (Shootable(view, explosive, explosive.Transform.Position + new Vector3(0f, 0.4f, 0f), width, height) is { } seen)
                Explosives.Add(seen);
        }
    }

    private static Vector2? OnScreen(in CameraView view, Vector3 world, int width, int height, bool margins = true)
    {
        var p = view.WorldToScreenPoint(world);
        if (p.Z <= view.NearClip || !float.IsFinite(p.X) || !float.IsFinite(p.Y)) return null;
        var (side, bottom, top) = margins ? (SideMargin, BottomMargin, TopMargin) : (0f, 0f, 0f);
        if (p.X < width * side || p.X > width * (1f - side) || p.Y < height * bottom || p.Y > height * (1f - top)) return null;
        return new Vector2(p.X, p.Y);
    }

    // The thing is shootable at that point when the camera's ray through it meets the thing before anything else.
    private static SeenTarget? Shootable(in CameraView view, Component target, Vector3 aim, int width, int height)
    {
        if (OnScreen(view, aim, width, height) is not { } point) return null;
        var ray = view.ScreenPointToRay(point);
        if (!PhysicsWorld.Raycast(ray, out var hit, MaxShotDistance, TargetMask, QueryTriggerInteraction.Collide)) return null;
        // Whose collider the ray meets first is the cheaper test, so it goes before the look for a wall.
        var owner = target is KillableRagdoll
            ? hit.Collider.SceneObject.GetComponentInParent<KillableRagdoll>() as Component
            : hit.Collider.SceneObject.GetComponentInParent<Explosive>();
        if (!ReferenceEquals(owner, target)) return null;
        if (PhysicsWorld.Raycast(ray, out _, hit.Distance, LayerMaskCustom.HardAll, QueryTriggerInteraction.Ignore)) return null;
        return new SeenTarget(target, point, hit.Distance);
    }
}
