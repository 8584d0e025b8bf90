namespace ChunkSaveSystem;

/// <summary>A record of the chunk format that reads and writes its own fields in the format's order.</summary>
public interface IChunkRecord
{
    /// <summary>The fewest bytes one record can take, which bounds a count before anything is allocated.</summary>
    static abstract int MinSize { get; }

    void LoadData(ChunkByteReader reader);

    void SaveData(ChunkByteWriter writer);
}

/// <summary>One of the ten component blocks of a chunk file.</summary>
public interface IChunkExtension
{
    /// <summary>The block's name in read errors.</summary>
    string BlockName { get; }

    int Count { get; }

    void LoadData(ChunkByteReader reader);

    void SaveData(ChunkByteWriter writer);
}

/// <summary>A block held in memory: its records in file order.</summary>
public abstract class ChunkExtension<T> : IChunkExtension where T : IChunkRecord, new()
{
    private readonly List<T> _datas = new();

    public abstract string BlockName { get; }

    /// <summary>The block's records, in file order.</summary>
    public List<T> Datas => _datas;

    public int Count => _datas.Count;

    /// <summary>Reads the i32 count and that many records, appending them.</summary>
    public void LoadData(ChunkByteReader reader)
    {
        var count = reader.ReadBlockCount(T.MinSize);
        for (var i = 0; i < count; i++)
        {
            var data = new T();
            data.LoadData(reader);
            _datas.Add(data);
        }
    }

    /// <summary>Writes the number of records as i32, then each record.</summary>
    public void SaveData(ChunkByteWriter writer)
    {
        writer.Write(_datas.Count);
        foreach (var data in _datas) data.SaveData(writer);
    }
}
