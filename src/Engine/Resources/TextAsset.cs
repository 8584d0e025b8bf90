namespace Engine.Resources;

/// <summary>A text or binary file of the resources, named after the file without its folder or extension.</summary>
public sealed class TextAsset
{
    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
    }

    public string Name { get; }

    /// <summary>The raw bytes of the file.</summary>
    public byte[] Bytes { get; }

    /// <summary>The bytes read as UTF-8, the same text <see cref="AssetStore.LoadText"/> gives.</summary>
    public string Text => AssetStore.DecodeText(Bytes);

    /// <summary>The asset at the path, or null when there is no file there.</summary>
    public static TextAsset? Load(string path)
    {
        var bytes = AssetStore.LoadBytes(path);
        if (bytes == null) return null;
        var name = path.Replace('\\', '/').TrimEnd('/');
        return new TextAsset(name[(name.LastIndexOf('/') + 1)..], bytes);
    }
}
