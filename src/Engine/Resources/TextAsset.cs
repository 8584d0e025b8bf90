namespace Engine.Resources;

/// <summary>A file of the resource folder loaded whole: its name (the path's last piece), bytes and text.</summary>
public sealed class TextAsset
{
    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
    }

    /// <summary>The file name without folder or extension.</summary>
    public string Name { get; }

    public byte[] Bytes { get; }

    /// <summary>The bytes read as UTF-8.</summary>
    public string Text => System.Text.Encoding.UTF8.GetString(Bytes);

    public override string ToString() => Name;
}
