/*
 * Draws the particles and trails a camera may see, after the view's meshes and before its world
 * texts. DrawEffects filters the registered systems and trails by layer and scene, then
 * DrawParticles and DrawTrail feed their quads to Rlgl. It relies on the 3D mode and the disabled
 * depth writes that DrawView has set up. The spot texture lives from InitEffects, run by the
 * constructor, to DisposeEffects.
 */
using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Particles as quads facing the camera and trails as strips facing it, batched through Rlgl's immediate mode.</summary>
internal sealed unsafe partial class WorldRenderer
{
    private const int RlQuads = 0x0007;

    // A soft round spot: particles read as puffs and sparks rather than squares.
    private Texture2D _spot;

    private void InitEffects()
    {
        // The image sits in main memory and can go once its pixels are uploaded. Both colours are
        // white and only alpha falls, so filtering between texels does not darken the rim.
        var image = RL.GenImageGradientRadial(32, 32, 0.35f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        _spot = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        RL.SetTextureFilter(_spot, TextureFilter.Bilinear);
    }

    private void DisposeEffects() => RL.UnloadTexture(_spot);

    private void DrawEffects(Camera camera)
    {
        var systems = RenderRegistry.Particles;
        var trails = RenderRegistry.Trails;
        if (systems.Count == 0 && trails.Count == 0) return;
        // Rlgl draws buffered vertices with the state in force at the flush, so earlier geometry
        // must go out before culling changes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var t = camera.Transform;
        var right = ToRl(t.Right);
        var up = ToRl(t.Up);
        var eye = t.Position;
        var mask = camera.CullingMask;
        var scenes = _scenes;
        for (var s = 0; s < systems.Count; s++)
        {
            var system = systems[s];
            if (system.ParticleCount == 0 || (mask & (1 << system.SceneObject.Layer)) == 0) continue;
            if (scenes != null && !IsIn(system.SceneObject.Scene, scenes)) continue;
            DrawParticles(system, right, up);
        }
        for (var i = 0; i < trails.Count; i++)
        {
            var trail = trails[i];
            if (trail.PositionCount == 0 || (mask & (1 << trail.SceneObject.Layer)) == 0) continue;
            if (scenes != null && !IsIn(trail.SceneObject.Scene, scenes)) continue;
            DrawTrail(trail, eye);
        }
        // Flushed while culling is still off; a flipped view keeps it off until DrawView ends.
        Rlgl.DrawRenderBatchActive();
        if (!_flipY) Rlgl.EnableBackfaceCulling();
    }

    private void DrawParticles(ParticleSystem system, Vector3 right, Vector3 up)
    {
        var particles = system.Particles;
        Rlgl.CheckRenderBatchLimit(particles.Length * 4);
        Rlgl.SetTexture(_spot.Id);
        Rlgl.Begin(RlQuads);
        foreach (ref readonly var p in particles)
        {
            if (p.Color.A <= 0f || p.Size <= 0f) continue;
            var c = ToRl(system.WorldPosition(in p));
            // The spot fades to its rim, so it is drawn a little larger than the particle's size.
            var h = p.Size * 0.7f;
            // h is half a side: a size of 1 gives 0.7 each way, a quad 1.4 across.
            var (r, u) = (right * h, up * h);
            var (cr, cg, cb, ca) = p.Color.ToBytes();
            Rlgl.Color4ub(cr, cg, cb, ca);
            Rlgl.TexCoord2f(0f, 0f);
            Vertex(c - r + u);
            Rlgl.TexCoord2f(0f, 1f);
            Vertex(c - r - u);
            Rlgl.TexCoord2f(1f, 1f);
            Vertex(c + r - u);
            Rlgl.TexCoord2f(1f, 0f);
            Vertex(c + r + u);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawTrail(TrailRenderer trail, Vector3 eye)
    {
        var points = trail.Points;
        Rlgl.CheckRenderBatchLimit(points.Length * 4);
        // No texture coordinates are sent: on plain white the vertex colours alone count.
        Rlgl.SetTexture(_white.Id);
        Rlgl.Begin(RlQuads);
        var head = trail.Transform.Position;
        for (var i = 0; i < points.Length; i++)
        {
            var a = points[i].Position;
            // The last point joins the object's present position at age 0, so three points give
            // three segments and a single point still gives one.
            var (b, ageB) = i + 1 < points.Length ? (points[i + 1].Position, points[i + 1].Age) : (head, 0f);
            var along = b - a;
            if (along.LengthSquared() < 1e-10f) continue;
            // The ribbon's width lies across the segment and across the line of sight.
            var side = Vector3.Cross(along, eye - a);
            // A segment pointing straight at the eye has no sideways direction, and normalising a
            // zero vector would give NaN.
            if (side.LengthSquared() < 1e-12f) continue;
            side = Vector3.Normalize(side);
            var (wa, ca) = trail.At(points[i].Age);
            var (wb, cb) = trail.At(ageB);
            var (r0, g0, b0, a0) = ca.ToBytes();
            var (r1, g1, b1, a1) = cb.ToBytes();
            Rlgl.Color4ub(r0, g0, b0, a0);
            // Worked out in the game's frame and mirrored here, whereas the particles' axes arrive
            // already converted.
            Vertex(ToRl(a + side * (wa * 0.5f)));
            Vertex(ToRl(a - side * (wa * 0.5f)));
            Rlgl.Color4ub(r1, g1, b1, a1);
            Vertex(ToRl(b - side * (wb * 0.5f)));
            Vertex(ToRl(b + side * (wb * 0.5f)));
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);
}
