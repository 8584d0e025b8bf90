using System.Numerics;
using System.Text.Json.Serialization;
using Engine;
using Engine.Scene;

namespace Game.Configs;

/// <summary>Where the chunks of a cottage level stand, one point per floor index.</summary>
public sealed class CottagesConfig
{
    public const string ResourcePath = "Configs/CottagesConfig";

    [JsonInclude] private CottagePoint[] _points = [];
    [JsonInclude] private Vector3 _chunkOffset = Vector3.Zero;
    [JsonInclude] private Vector3 _cameraOffset = Vector3.Zero;

    /// <summary>Offset of a chunk from its point, in the chunk's own axes.</summary>
    public Vector3 ChunkOffset => _chunkOffset;

    /// <summary>Offset of the camera rig's start from the point of the first chunk played.</summary>
    public Vector3 CameraOffset => _cameraOffset;

    public int Count => _points.Length;

    /// <summary>The shipped layout; a missing one is reported and answered with an empty layout.</summary>
    public static CottagesConfig Load()
    {
        var loaded = Engine.Resources.AssetStore.LoadJson<CottagesConfig>(ResourcePath);
        if (loaded == null) Log.Error("CottagesConfig: the layout \"" + ResourcePath + "\" is missing");
        return loaded ?? new CottagesConfig();
    }

    public Vector3 GetPosition(int index) => GetPoint(index).Position;

    public Quaternion GetRotation(int index) => GetPoint(index).Rotation;

    private CottagePoint GetPoint(int index)
    {
        if (index >= 0 && index < _points.Length) return _points[index];
        Log.Error("Unknown cottage points by index: " + index);
        // A layout without points still places the chunk, at the origin.
        return _points.Length > 0 ? _points[0] : new CottagePoint();
    }

    public sealed class CottagePoint
    {
        [JsonInclude] private Vector3 _position = Vector3.Zero;
        [JsonInclude] private Vector3 _rotation = Vector3.Zero;

        public Vector3 Position => _position;

        /// <summary>The rotation of the point's Euler angles (degrees).</summary>
        public Quaternion Rotation => MathUtil.Euler(_rotation);
    }
}
