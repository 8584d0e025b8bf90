using Engine.Scene;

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

    /// <summary>Applies the records to the built objects, listed by object index; a record that cannot apply throws.</summary>
    void WriteToTransforms(IReadOnlyList<Transform> objects);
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

    public void WriteToTransforms(IReadOnlyList<Transform> objects)
    {
        foreach (var data in _datas) Apply(data, objects);
    }

    /// <summary>Applies one record to the object it names.</summary>
    protected abstract void Apply(T data, IReadOnlyList<Transform> objects);

    /// <summary>The object at an index of the chunk's object table, or a build error naming the block.</summary>
    protected SceneObject ObjectAt(IReadOnlyList<Transform> objects, int index, string what = "record")
    {
        if (index < 0 || index >= objects.Count)
            throw new ChunkBuildException($"{BlockName}: the {what} names object {index}, but the chunk has {objects.Count} objects");
        return objects[index].SceneObject;
    }

    /// <summary>The component the object's template must carry, or a build error naming the object.</summary>
    protected TComponent TemplateComponent<TComponent>(SceneObject obj, int index) where TComponent : class =>
        obj.GetComponent<TComponent>()
        ?? throw new ChunkBuildException($"{BlockName}: object {index} (\"{obj.Name}\") has no {typeof(TComponent).Name}");
}
