using System.Numerics;
using Engine.Scene;

namespace Engine.Rendering;

/// <summary>
/// The built-in meshes, each centred on its origin: a cube of edge 1, a sphere of diameter 1,
/// a cylinder and a capsule of diameter 1 and height 2 along Y, a plane of 10 by 10 facing +Y.
/// </summary>
public enum PrimitiveMesh { Cube, Sphere, Cylinder, Capsule, Plane }

/// <summary>Sizes of the built-in meshes.</summary>
public static class PrimitiveMeshes
{
    /// <summary>The box around the mesh in its own space.</summary>
    public static Bounds LocalBounds(PrimitiveMesh mesh) => mesh switch
    {
        PrimitiveMesh.Cube or PrimitiveMesh.Sphere => new Bounds(Vector3.Zero, new Vector3(0.5f)),
        PrimitiveMesh.Cylinder or PrimitiveMesh.Capsule => new Bounds(Vector3.Zero, new Vector3(0.5f, 1f, 0.5f)),
        PrimitiveMesh.Plane => new Bounds(Vector3.Zero, new Vector3(5f, 0f, 5f)),
        _ => new Bounds(Vector3.Zero, Vector3.Zero),
    };
}
