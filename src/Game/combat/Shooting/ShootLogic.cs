using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Game.Events;
using Generic.GlobalEventDispatcher;

namespace Game;

/// <summary>
/// Turns a tapped screen point into the hit the player's gun aims at: refuses taps outside the
/// shooting area or while a kill camera plays, teaches the hostage lesson once, finds the far end of
/// the line of fire, snaps onto an enemy or explosive near the ray and hands the hit to the shooter.
/// </summary>
public sealed class ShootLogic
{
    public const float MaxDistance = 40f;
    public const int OffsetCount = 16;

    private readonly Vector4 _shootScreenRect;
    private readonly Vector2[] _offsets = new Vector2[OffsetCount];
    private Engine.Rendering.Camera? _camera;

    /// <param name="shootScreenRect">Extents from the screen centre: left and right of the width, down and up of the height.</param>
    /// <param name="radius">Aim-assist radius, in tilts of the ray direction.</param>
    public ShootLogic(Vector4 shootScreenRect, float radius)
    {
        _shootScreenRect = shootScreenRect;
        if (!float.IsFinite(radius)) radius = 0f;
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4f;
            _offsets[i] = new Vector2(radius * MathF.Cos(a), radius * MathF.Sin(a));
            var b = (i + 0.5f) * MathF.PI / 4f;
            _offsets[8 + i] = new Vector2(radius / 2f * MathF.Cos(b), radius / 2f * MathF.Sin(b));
        }
    }

    /// <summary>The camera whose rays are cast; the main camera unless set.</summary>
    public Engine.Rendering.Camera? Camera { get => _camera ?? Engine.Rendering.Camera.Main; set => _camera = value; }

    public IReadOnlyList<Vector2> Offsets => _offsets;

    /// <summary>Handles one tap: may fire nothing, teach the hostage lesson, or raise the shot and hand it to the shooter.</summary>
    public void ShootPositionWithShooter(Vector3 screenPoint, Shooter? shooter)
    {
        if (!IsInShootArea(screenPoint)) return;
        if (KillEnemyCameraAnimator.IsAnimation || KillCameraAnimator.IsAnimation) return;
        var camera = Camera;
        if (camera == null) return;
        var ray = camera.ScreenPointToRay(screenPoint);
        if (TeachHostageLesson(ray)) return;

        var far = FarPoint(ray, camera.Transform.Position);
        var chosen = AimAssist(ray, far.Distance) ?? far;
        GlobalEventDispatcher.Instance.Dispatch(new PlayerFiredEvent(chosen));
        shooter?.Shoot(chosen);
    }

    /// <summary>Whether a screen point (pixels from the bottom-left) lies in the shooting area and on the screen.</summary>
    public bool IsInShootArea(Vector3 p)
    {
        float w = Screen.Width, h = Screen.Height;
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) return false;
        // A pointer off the window never shoots, however wide the configured area is.
        if (p.X < 0f || p.Y < 0f || p.X > w || p.Y > h) return false;
        var (l, r, b, t) = (_shootScreenRect.X, _shootScreenRect.Y, _shootScreenRect.Z, _shootScreenRect.W);
        return h / 2f - b * h <= p.Y && p.Y <= h / 2f + t * h && w / 2f - l * w <= p.X && p.X <= w / 2f + r * w;
    }

    /// <summary>The first tap at a hostage before the lesson is done shows the lesson and fires nothing.</summary>
    private static bool TeachHostageLesson(Ray ray)
    {
        if (Var.IsTutorialComplete(BaseTutorial.TutorialType.Hostage)) return false;
        if (!PhysicsWorld.Raycast(ray.Origin, ray.Direction, out var wall, MaxDistance, LayerMaskCustom.HardAll, QueryTriggerInteraction.Ignore))
            return false;
        if (!PhysicsWorld.Raycast(ray.Origin, ray.Direction, out _, wall.Distance, LayerMaskCustom.Hostage)) return false;
        GameHintCollector.ShowHint(GameHintType.Hostage, Vector3.Zero);
        Var.CompleteTutorial(BaseTutorial.TutorialType.Hostage);
        return true;
    }

    /// <summary>The end of the line of fire: the first hard surface (as far as the offset rays reach), else a point past the tower.</summary>
    public RaycastHit FarPoint(Ray ray, Vector3 cameraPosition)
    {
        if (PhysicsWorld.Raycast(ray.Origin, ray.Direction, out var hit, MaxDistance, LayerMaskCustom.HardAll, QueryTriggerInteraction.Ignore))
        {
            var distance = hit.Distance;
            for (var i = 0; i < OffsetCount; i++)
            {
                if (PhysicsWorld.Raycast(ray.Origin, Bend(ray.Direction, _offsets[i]), out var bent, MaxDistance, LayerMaskCustom.HardAll,
                        QueryTriggerInteraction.Ignore) && bent.Distance > distance)
                    distance = bent.Distance;
            }
            return hit with { Distance = distance };
        }
        var c = MathF.Sqrt(cameraPosition.X * cameraPosition.X + cameraPosition.Z * cameraPosition.Z) + 3f;
        return new RaycastHit(null!, cameraPosition + c * ray.Direction, Vector3.Zero, c);
    }

    /// <summary>The enemy or explosive to snap to within the distance, with no hard surface in front; none when there is none.</summary>
    public RaycastHit? AimAssist(Ray ray, float maxDistance)
    {
        if (TryTarget(ray.Origin, ray.Direction, maxDistance, out var direct)) return direct;
        RaycastHit? best = null;
        for (var i = 0; i < OffsetCount; i++)
        {
            if (TryTarget(ray.Origin, Bend(ray.Direction, _offsets[i]), maxDistance, out var hit) &&
                (best == null || hit.Distance < best.Value.Distance))
                best = hit;
        }
        return best;
    }

    private static bool TryTarget(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        if (!PhysicsWorld.Raycast(origin, direction, out hit, maxDistance, LayerMaskCustom.EnemyAndExplosive)) return false;
        return !PhysicsWorld.Raycast(origin, direction, out _, hit.Distance, LayerMaskCustom.HardAll, QueryTriggerInteraction.Ignore);
    }

    // A tilt of the ray sideways (along d x up) and up, in units of the direction, left unnormalised.
    private static Vector3 Bend(Vector3 d, Vector2 offset)
    {
        var side = Vector3.Cross(d, MathUtil.Up);
        return d + offset.X * side + offset.Y * MathUtil.Up;
    }
}
