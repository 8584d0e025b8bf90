using System.Numerics;

namespace Utils;

public static class GizmoUtils
{
    /// <summary>Editor-only debug drawing; the game draws nothing.</summary>
    public static void DrawThickLine(Vector3 start, Vector3 end, float thickness)
    {
    }
}
