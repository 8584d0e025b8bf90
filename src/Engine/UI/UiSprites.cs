using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The process's sprite atlas. The game paints its sprites into it once at start; the atlas outlives a
/// host reset, since what is painted never changes while the process runs.
/// </summary>
public static class UiSprites
{
    private static SpriteAtlas? _atlas;

    public static SpriteAtlas Atlas => _atlas ??= new SpriteAtlas();

    /// <summary>The named sprite, or null with one error naming it.</summary>
    public static Sprite? Get(string name)
    {
        var sprite = Atlas.Find(name);
        if (sprite == null) Log.Error($"UI sprite not found: {name}");
        return sprite;
    }

    /// <summary>Paints a sprite unless the atlas already holds one of that name.</summary>
    public static Sprite Ensure(string name, int width, int height, Action<SpritePainter> paint, Vector4 border = default) =>
        Atlas.Find(name) ?? Atlas.Add(name, width, height, paint, border);

    /// <summary>Places a sprite painted beforehand unless the atlas already holds one of that name.</summary>
    public static Sprite Ensure(PaintedSprite painted) => Atlas.Find(painted.Name) ?? Atlas.Add(painted);
}
