using System.Collections;
using Engine;
using Engine.Scene;

/// <summary>Logs its enable and disable; on disable, a component elsewhere detaches this object at the end of the frame.</summary>
public sealed class OnDisableTest : Component
{
    private Component? _global;

    public Component? Global
    {
        get => _global;
        set => _global = value;
    }

    protected internal override void OnEnable() => Log.Info("OnEnable");

    protected internal override void OnDisable()
    {
        Log.Info("OnDisable");
        // This object is going inactive, so its own routines would stop; the other component runs it.
        _global?.StartCoroutine(DetachAtEndOfFrame());
    }

    private IEnumerator DetachAtEndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        Transform.SetParent(null);
    }
}
