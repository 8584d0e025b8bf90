using System.Numerics;
using Engine.Scene;

namespace Engine.Rendering;

/// <summary>The six planes around what a camera sees; each plane's normal points inwards.</summary>
public readonly struct Frustum
{
    private readonly Plane _left, _right, _bottom, _top, _near, _far;

    public Frustum(Vector3 position, Quaternion rotation, float fieldOfView, float aspect, float near, float far)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var tanY = MathF.Tan(Math.Clamp(fieldOfView, 0.01f, 179f) * 0.5f * MathUtil.Deg2Rad);
        var tanX = tanY * aspect;
        _near = Make(forward, position + forward * near);
        _far = Make(-forward, position + forward * far);
        // Side planes pass through the eye; their normals lean in towards the view axis.
        _left = Make(Vector3.Normalize(right + forward * tanX), position);
        _right = Make(Vector3.Normalize(-right + forward * tanX), position);
        _bottom = Make(Vector3.Normalize(up + forward * tanY), position);
        _top = Make(Vector3.Normalize(-up + forward * tanY), position);
    }

    /// <summary>What the camera sees on a screen of the given aspect (width over height).</summary>
    public static Frustum Of(Camera camera, float aspect)
    {
        var t = camera.Transform;
        return new Frustum(t.Position, t.Rotation, camera.FieldOfView, aspect, camera.NearClip, camera.FarClip);
    }

    /// <summary>False only when the box lies wholly outside one plane (a box near a corner may pass).</summary>
    public bool Intersects(Bounds box) =>
        Inside(_near, box) && Inside(_far, box) && Inside(_left, box) && Inside(_right, box) && Inside(_bottom, box) && Inside(_top, box);

    private static bool Inside(Plane plane, Bounds box)
    {
        var n = plane.Normal;
        var reach = MathF.Abs(n.X) * box.Extents.X + MathF.Abs(n.Y) * box.Extents.Y + MathF.Abs(n.Z) * box.Extents.Z;
        return Vector3.Dot(n, box.Center) + plane.D >= -reach;
    }

    private static Plane Make(Vector3 normal, Vector3 point) => new(normal, -Vector3.Dot(normal, point));
}
