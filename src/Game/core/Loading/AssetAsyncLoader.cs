using Engine.Resources;

namespace Game.Loading;

/// <summary>One asynchronous load of the loading scene.</summary>
public interface IAssetAsyncLoader
{
    /// <summary>Starts the load; the callback runs once it has ended, after the asset was handed on.</summary>
    void StartLoading(Action completeAction);
}

/// <summary>Loads one asset in a later frame and hands it to its registry, null when it is missing or of another type.</summary>
public sealed class AssetAsyncLoader<T> : IAssetAsyncLoader where T : class
{
    private readonly string _assetPath;
    private readonly Action<T?> _assignAction;
    private Action? _completeAction;
    private bool _loadingRequest;

    public AssetAsyncLoader(string assetPath, Action<T?> assignAction)
    {
        _assetPath = assetPath;
        _assignAction = assignAction;
    }

    public string AssetPath => _assetPath;

    /// <summary>Whether the load has been started and has not ended yet.</summary>
    public bool IsLoading => _loadingRequest;

    public void StartLoading(Action completeAction)
    {
        _completeAction = completeAction;
        _loadingRequest = true;
        AssetStore.LoadAsync<T>(_assetPath, OnEndLoading);
    }

    private void OnEndLoading(T? asset)
    {
        // The registry has the asset before anyone hears the load ended.
        try { _assignAction(asset); }
        finally
        {
            _completeAction?.Invoke();
            _loadingRequest = false;
        }
    }
}
