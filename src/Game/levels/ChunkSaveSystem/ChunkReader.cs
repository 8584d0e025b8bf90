using Engine;

namespace ChunkSaveSystem;

/// <summary>The outcome of reading a chunk file: the parsed chunk, or the reason it could not be read.</summary>
public sealed class ChunkReadResult
{
    private ChunkReadResult(ChunkFile? chunk, string? error) => (Chunk, Error) = (chunk, error);

    public bool Success => Chunk != null;

    /// <summary>The whole parsed file; null when the read failed.</summary>
    public ChunkFile? Chunk { get; }

    /// <summary>Why the read failed, naming the chunk; null on success.</summary>
    public string? Error { get; }

    internal static ChunkReadResult Ok(ChunkFile chunk) => new(chunk, null);

    internal static ChunkReadResult Failed(string error) => new(null, error);
}

/// <summary>Reads a whole chunk file into records before anything is built from it.</summary>
public static class ChunkReader
{
    /// <summary>
    /// Parses the bytes of the named chunk. A file that ends early, a malformed string or a count
    /// that is negative or cannot fit fails the read: the failure is logged with the chunk's name.
    /// Bytes after the last block are ignored.
    /// </summary>
    public static ChunkReadResult Read(string chunkName, ReadOnlyMemory<byte> bytes)
    {
        var reader = new ChunkByteReader(bytes);
        var chunk = new ChunkFile();
        try
        {
            reader.Section = "the object table";
            var objectCount = reader.ReadBlockCount(ChunkTransformData.MinSize);
            for (var i = 0; i < objectCount; i++)
            {
                var data = new ChunkTransformData();
                data.LoadData(reader);
                chunk.Objects.Add(data);
            }

            reader.Section = "the parent links";
            var linkCount = reader.ReadBlockCount(ChunkHierarchyData.MinSize);
            for (var i = 0; i < linkCount; i++)
            {
                var link = new ChunkHierarchyData();
                link.LoadData(reader);
                chunk.Hierarchy.Add(link);
            }

            foreach (var block in chunk.Blocks)
            {
                reader.Section = block.BlockName;
                block.LoadData(reader);
            }
        }
        catch (ChunkFormatException e)
        {
            var error = $"Chunk \"{chunkName}\" cannot be read: {e.Message}";
            Log.Error(error);
            return ChunkReadResult.Failed(error);
        }
        return ChunkReadResult.Ok(chunk);
    }
}
