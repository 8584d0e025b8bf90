using System.Numerics;
using Engine.Scene;
using Engine.Timing;

namespace Desktop;

/// <summary>Circles a point at a fixed height, always looking at it; angle 0 is south of it, looking north along +Z.</summary>
internal sealed class OrbitCamera : Component
{
    public Vector3 Focus { get; set; }
    public float Radius { get; set; } = 33f;
    public float Height { get; set; } = 10f;
    public float DegreesPerSecond { get; set; } = 10f;
    public float Angle { get; set; }

    protected override void Update()
    {
        Angle = MathUtil.Wrap360(Angle + DegreesPerSecond * Time.DeltaTime);
        Place();
    }

    public void Place()
    {
        var a = Angle * MathUtil.Deg2Rad;
        Transform.Position = new Vector3(Focus.X - MathF.Sin(a) * Radius, Height, Focus.Z - MathF.Cos(a) * Radius);
        Transform.LookAt(Focus);
    }
}
