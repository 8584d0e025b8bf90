using System.Numerics;
using Engine.Scene;

namespace ChunkSaveSystem;

/// <summary>One object of the chunk's object table: its template and its local transform.</summary>
public sealed class ChunkTransformData : IChunkRecord
{
    private const int _rotationMultiplier = 10;

    private float _positionX, _positionY, _positionZ;
    private short _rotationX, _rotationY, _rotationZ;
    private float _scaleX = 1f, _scaleY = 1f, _scaleZ = 1f;

    public static int MinSize => 35;

    /// <summary>The object index whose transform this record places.</summary>
    public ushort Id { get; set; }

    /// <summary>The object's name when it has no template.</summary>
    public string Name { get; set; } = "";

    /// <summary>Template id in the chunk template configuration; 0 for an empty object.</summary>
    public ushort PrefabId { get; set; }

    public Vector3 Position
    {
        get => new(_positionX, _positionY, _positionZ);
        set => (_positionX, _positionY, _positionZ) = (value.X, value.Y, value.Z);
    }

    /// <summary>The stored Euler angles, in tenths of a degree.</summary>
    public (short X, short Y, short Z) RotationTenths
    {
        get => (_rotationX, _rotationY, _rotationZ);
        set => (_rotationX, _rotationY, _rotationZ) = value;
    }

    /// <summary>The stored Euler angles in degrees.</summary>
    public Vector3 EulerAngles =>
        new Vector3(_rotationX, _rotationY, _rotationZ) / _rotationMultiplier;

    public Vector3 Scale
    {
        get => new(_scaleX, _scaleY, _scaleZ);
        set => (_scaleX, _scaleY, _scaleZ) = (value.X, value.Y, value.Z);
    }

    public void LoadData(ChunkByteReader reader)
    {
        Id = reader.ReadUInt16();
        Name = reader.ReadString();
        PrefabId = reader.ReadUInt16();
        _positionX = reader.ReadSingle();
        _positionY = reader.ReadSingle();
        _positionZ = reader.ReadSingle();
        _rotationX = reader.ReadInt16();
        _rotationY = reader.ReadInt16();
        _rotationZ = reader.ReadInt16();
        _scaleX = reader.ReadSingle();
        _scaleY = reader.ReadSingle();
        _scaleZ = reader.ReadSingle();
    }

    public void SaveData(ChunkByteWriter writer)
    {
        writer.Write(Id);
        writer.Write(Name);
        writer.Write(PrefabId);
        writer.Write(_positionX);
        writer.Write(_positionY);
        writer.Write(_positionZ);
        writer.Write(_rotationX);
        writer.Write(_rotationY);
        writer.Write(_rotationZ);
        writer.Write(_scaleX);
        writer.Write(_scaleY);
        writer.Write(_scaleZ);
    }

    /// <summary>Gives the transform this record's local position, rotation and scale.</summary>
    public void GetTransformData(Transform transform)
    {
        transform.LocalPosition = Position;
        transform.LocalRotation = MathUtil.Euler(EulerAngles);
        transform.LocalScale = Scale;
    }

    /// <summary>Fills the placement from a transform, the rotation brought into a full turn (authoring).</summary>
    public void SetTransformData(Transform transform)
    {
        Position = transform.LocalPosition;
        RotationTenths = ChunkExportConversions.RotationToTenths(transform.LocalEulerAngles);
        Scale = transform.LocalScale;
    }
}

/// <summary>A parent link: the object at <see cref="Id"/> goes under the object at <see cref="ParentId"/>.</summary>
public sealed class ChunkHierarchyData : IChunkRecord
{
    public static int MinSize => 4;

    public ushort Id { get; set; }

    public ushort ParentId { get; set; }

    public void LoadData(ChunkByteReader reader)
    {
        Id = reader.ReadUInt16();
        ParentId = reader.ReadUInt16();
    }

    public void SaveData(ChunkByteWriter writer)
    {
        writer.Write(Id);
        writer.Write(ParentId);
    }
}
