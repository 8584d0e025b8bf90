namespace ChunkSaveSystem;

/// <summary>Writes a parsed chunk back to the file format; the same records always give the same bytes.</summary>
public static class ChunkWriter
{
    public static byte[] Write(ChunkFile chunk)
    {
        var writer = new ChunkByteWriter();
        writer.Write(chunk.Objects.Count);
        foreach (var data in chunk.Objects) data.SaveData(writer);
        writer.Write(chunk.Hierarchy.Count);
        foreach (var link in chunk.Hierarchy) link.SaveData(writer);
        foreach (var block in chunk.Blocks) block.SaveData(writer);
        return writer.ToArray();
    }
}
