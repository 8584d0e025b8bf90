using Engine.Rendering;
using Engine.Scene;

namespace Game.Configs.CustomizeScreenAdapters;

/// <summary>The girl variant of a hostage: the colours its figure's parts take when it becomes her.</summary>
public sealed class HostageSkinLink : Component
{
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

    /// <summary>Part colours by the name of the part's object.</summary>
    public IDictionary<string, Color> Colors => _colors;

    public bool IsEnabled { get; private set; }

    /// <summary>Puts the girl's look on the figure.</summary>
    public void EnableSkin()
    {
        IsEnabled = true;
        foreach (var renderer in SceneObject.GetComponentsInChildren<MeshRenderer>(true))
            if (_colors.TryGetValue(renderer.SceneObject.Name, out var color)) renderer.Color = color;
    }
}
