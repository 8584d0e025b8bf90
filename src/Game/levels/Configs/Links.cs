using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;

namespace Game.Configs.PatternConfigs;

/// <summary>A link to a chunk file (or any file read whole).</summary>
public sealed class TextAssetLink : ObjectLink<TextAsset>
{
    public TextAssetLink()
    {
    }

    public TextAssetLink(string path) : base(path)
    {
    }
}

/// <summary>A link to an object template.</summary>
public sealed class GameObjectLink : ObjectLink<SceneObject>
{
    public GameObjectLink()
    {
    }

    public GameObjectLink(string path) : base(path)
    {
    }
}

/// <summary>A link to a material.</summary>
public sealed class MaterialLink : ObjectLink<Material>
{
    public MaterialLink()
    {
    }

    public MaterialLink(string path) : base(path)
    {
    }
}

/// <summary>A link to a texture.</summary>
public sealed class TextureLink : ObjectLink<TextureAsset>
{
    public TextureLink()
    {
    }

    public TextureLink(string path) : base(path)
    {
    }
}
