using System.Numerics;
using Engine.Scene;

namespace Game;

/// <summary>
/// An empty child that undoes its ancestors' scale, so whatever is put under it keeps a world scale of
/// one (a bolt stuck in a stretched wall stays a bolt). A zero or broken scale on the way is left alone
/// on that axis rather than divided by.
/// </summary>
public static class ScaleNormalizer
{
    public const string ObjectName = "scaleNormalizer";

    public static Transform Create(Transform parent)
    {
        var obj = new SceneObject(ObjectName) { Layer = parent.SceneObject.Layer };
        obj.Transform.SetParent(parent, worldPositionStays: false);
        var product = Vector3.One;
        for (var t = obj.Transform; t != null; t = t.Parent) product *= t.LocalScale;
        obj.Transform.LocalScale = new Vector3(Inverse(product.X), Inverse(product.Y), Inverse(product.Z));
        return obj.Transform;
    }

    /// <summary>1/x, or 1 where x is zero, too small to divide by, or not a number.</summary>
    public static float Inverse(float x) => MathF.Abs(x) > 1e-6f && float.IsFinite(x) ? 1f / x : 1f;
}

/// <summary>Runs its action when its object is switched off.</summary>
public sealed class CallbackOnDisable : Component
{
    private Action? _callback;

    public void Init(Action callback) => _callback = callback;

    protected internal override void OnDisable() => _callback?.Invoke();
}
