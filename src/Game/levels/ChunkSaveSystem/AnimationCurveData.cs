using Engine.Animation;

namespace ChunkSaveSystem;

/// <summary>A keyframe curve as stored in a chunk: post wrap mode, pre wrap mode, then the keys.</summary>
public sealed class AnimationCurveData : IChunkRecord
{
    private int _postWrapMode;
    private int _preWrapMode;
    private readonly List<KeyframeData> _keys = new();

    public static int MinSize => 12;

    public int PostWrapMode { get => _postWrapMode; set => _postWrapMode = value; }

    public int PreWrapMode { get => _preWrapMode; set => _preWrapMode = value; }

    /// <summary>The keys in file order.</summary>
    public List<KeyframeData> Keys => _keys;

    public void LoadData(ChunkByteReader reader)
    {
        _postWrapMode = reader.ReadInt32();
        _preWrapMode = reader.ReadInt32();
        var count = reader.ReadArrayCount(KeyframeData.MinSize);
        _keys.Clear();
        for (var i = 0; i < count; i++)
        {
            var key = new KeyframeData();
            key.LoadData(reader);
            _keys.Add(key);
        }
    }

    public void SaveData(ChunkByteWriter writer)
    {
        writer.Write(_postWrapMode);
        writer.Write(_preWrapMode);
        writer.Write(_keys.Count);
        foreach (var key in _keys) key.SaveData(writer);
    }

    /// <summary>The host curve of this record: post wrap mode, pre wrap mode, then the keys in file order.</summary>
    public AnimationCurve ToAnimationCurve()
    {
        var curve = new AnimationCurve
        {
            PostWrapMode = (WrapMode)_postWrapMode,
            PreWrapMode = (WrapMode)_preWrapMode,
        };
        // A plain loop: a query making keyframes would be compiled on the spot at the first level's build.
        var keys = new Keyframe[_keys.Count];
        for (var i = 0; i < keys.Length; i++) keys[i] = _keys[i].ToKeyframe();
        curve.Keys = keys;
        return curve;
    }

    /// <summary>Copies a host curve into this record.</summary>
    public void FromAnimationCurve(AnimationCurve curve)
    {
        _postWrapMode = (int)curve.PostWrapMode;
        _preWrapMode = (int)curve.PreWrapMode;
        _keys.Clear();
        foreach (var key in curve.Keys)
        {
            var data = new KeyframeData();
            data.FromKeyframe(key);
            _keys.Add(data);
        }
    }
}

/// <summary>One curve key as stored: in tangent, in weight, out tangent, out weight, weighted mode, time, value.</summary>
public sealed class KeyframeData : IChunkRecord
{
    private float _inTangent;
    private float _inWeight;
    private float _outTangent;
    private float _outWeight;
    private int _weightMode;
    private float _time;
    private float _value;

    public static int MinSize => 28;

    public void LoadData(ChunkByteReader reader)
    {
        _inTangent = reader.ReadSingle();
        _inWeight = reader.ReadSingle();
        _outTangent = reader.ReadSingle();
        _outWeight = reader.ReadSingle();
        _weightMode = reader.ReadInt32();
        _time = reader.ReadSingle();
        _value = reader.ReadSingle();
    }

    public void SaveData(ChunkByteWriter writer)
    {
        writer.Write(_inTangent);
        writer.Write(_inWeight);
        writer.Write(_outTangent);
        writer.Write(_outWeight);
        writer.Write(_weightMode);
        writer.Write(_time);
        writer.Write(_value);
    }

    public Keyframe ToKeyframe() => new(_time, _value, _inTangent, _outTangent, _inWeight, _outWeight)
    {
        WeightedMode = (WeightedMode)_weightMode,
    };

    public void FromKeyframe(Keyframe key)
    {
        _inTangent = key.InTangent;
        _inWeight = key.InWeight;
        _outTangent = key.OutTangent;
        _outWeight = key.OutWeight;
        _weightMode = (int)key.WeightedMode;
        _time = key.Time;
        _value = key.Value;
    }
}
