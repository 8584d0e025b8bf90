using System.Numerics;
using Engine.Scene;

namespace ChunkSaveSystem;

/// <summary>
/// The authoring export's conversions from scene values to stored values, and the comparisons that decide
/// whether an object's rigid body or child links differ from its template's.
/// </summary>
public static class ChunkExportConversions
{
    /// <summary>Angles below this (0.0001 radian under zero) get a full turn added.</summary>
    public const float LowestKeptAngle = -0.0057295780f;

    /// <summary>Angles above this get a full turn taken off.</summary>
    public const float HighestKeptAngle = 359.99426f;

    private const float _linkDistanceSquared = 0.01f;
    private const float _linkScaleSquared = 0.01f;
    private const float _linkRotationDot = 0.99f;

    /// <summary>Brings an angle into one full turn, once: below −0.0057° adds 360, above 359.99426° takes 360 off.</summary>
    public static float NormalizeAngle(float degrees)
    {
        if (degrees < LowestKeptAngle) return degrees + 360f;
        if (degrees > HighestKeptAngle) return degrees - 360f;
        return degrees;
    }

    /// <summary>An Euler angle as stored: normalised, in tenths of a degree, halves to even.</summary>
    public static short RotationToTenths(float degrees) => ToInt16(NormalizeAngle(degrees) * 10f, degrees);

    public static (short X, short Y, short Z) RotationToTenths(Vector3 degrees) =>
        (RotationToTenths(degrees.X), RotationToTenths(degrees.Y), RotationToTenths(degrees.Z));

    /// <summary>A length or scale as stored: in hundredths, halves to even.</summary>
    public static short ToHundredths(float value) => ToInt16(value * 100f, value);

    public static (short X, short Y, short Z) ToHundredths(Vector3 value) =>
        (ToHundredths(value.X), ToHundredths(value.Y), ToHundredths(value.Z));

    /// <summary>Whether an object's mass is worth writing: not approximately the template's.</summary>
    public static bool MassDiffers(float mass, float templateMass) => !MathUtil.Approximately(mass, templateMass);

    /// <summary>Whether a part differs from the template's part in active flag, position, scale or rotation.</summary>
    public static bool LinkDiffers(Transform link, Transform templateLink)
    {
        if (link.SceneObject.ActiveSelf != templateLink.SceneObject.ActiveSelf) return true;
        if ((link.LocalPosition - templateLink.LocalPosition).LengthSquared() > _linkDistanceSquared) return true;
        if ((link.LocalScale - templateLink.LocalScale).LengthSquared() > _linkScaleSquared) return true;
        return Quaternion.Dot(link.LocalRotation, templateLink.LocalRotation) < _linkRotationDot;
    }

    /// <summary>
    /// Whether an object's child links need a record: any link differs from the template's link at the
    /// same place, or the two lists are not the same length.
    /// </summary>
    public static bool LinksDiffer(IReadOnlyList<Transform> links, IReadOnlyList<Transform> templateLinks)
    {
        if (links.Count != templateLinks.Count) return true;
        for (var k = 0; k < links.Count; k++)
            if (LinkDiffers(links[k], templateLinks[k])) return true;
        return false;
    }

    // A value the format cannot hold would be written wrapped round, so the export stops instead.
    private static short ToInt16(float scaled, float original)
    {
        var rounded = Math.Round(scaled, MidpointRounding.ToEven);
        if (!(rounded >= short.MinValue && rounded <= short.MaxValue))
            throw new OverflowException($"The value {original} does not fit the chunk format's 16-bit field");
        return (short)rounded;
    }
}
