using System.Numerics;
using Engine.Scene;

namespace ChunkSaveSystem;

public sealed partial class ChildTransformLinkExtension
{
    /// <summary>
    /// One override of a part inside a template: active flag, local position and scale in hundredths,
    /// local Euler angles in tenths of a degree.
    /// </summary>
    public sealed class ChildTransformData : IChunkRecord
    {
        private const int _positionMultiplier = 100;
        private const int _rotationMultiplier = 10;
        private const int _scaleMultiplier = 100;

        private bool _isActive;
        private short _positionX, _positionY, _positionZ;
        private short _rotationX, _rotationY, _rotationZ;
        private short _scaleX, _scaleY, _scaleZ;

        public static int MinSize => 19;

        public bool IsActive { get => _isActive; set => _isActive = value; }

        /// <summary>The stored local position, in hundredths of a unit.</summary>
        public (short X, short Y, short Z) PositionHundredths
        {
            get => (_positionX, _positionY, _positionZ);
            set => (_positionX, _positionY, _positionZ) = value;
        }

        /// <summary>The stored local Euler angles, in tenths of a degree.</summary>
        public (short X, short Y, short Z) RotationTenths
        {
            get => (_rotationX, _rotationY, _rotationZ);
            set => (_rotationX, _rotationY, _rotationZ) = value;
        }

        /// <summary>The stored local scale, in hundredths.</summary>
        public (short X, short Y, short Z) ScaleHundredths
        {
            get => (_scaleX, _scaleY, _scaleZ);
            set => (_scaleX, _scaleY, _scaleZ) = value;
        }

        public Vector3 LocalPosition => new Vector3(_positionX, _positionY, _positionZ) / _positionMultiplier;

        public Vector3 LocalEulerAngles => new Vector3(_rotationX, _rotationY, _rotationZ) / _rotationMultiplier;

        public Vector3 LocalScale => new Vector3(_scaleX, _scaleY, _scaleZ) / _scaleMultiplier;

        public void LoadData(ChunkByteReader reader)
        {
            _isActive = reader.ReadBoolean();
            _positionX = reader.ReadInt16();
            _positionY = reader.ReadInt16();
            _positionZ = reader.ReadInt16();
            _rotationX = reader.ReadInt16();
            _rotationY = reader.ReadInt16();
            _rotationZ = reader.ReadInt16();
            _scaleX = reader.ReadInt16();
            _scaleY = reader.ReadInt16();
            _scaleZ = reader.ReadInt16();
        }

        public void SaveData(ChunkByteWriter writer)
        {
            writer.Write(_isActive);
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

        /// <summary>Sets the part's active flag first, then its local position, rotation and scale.</summary>
        public void WriteToTransform(Transform transform)
        {
            transform.SceneObject.SetActive(_isActive);
            transform.LocalPosition = LocalPosition;
            transform.LocalRotation = MathUtil.Euler(LocalEulerAngles);
            transform.LocalScale = LocalScale;
        }

        /// <summary>Fills the entry from a part (authoring); values beyond the 16-bit range fail the export.</summary>
        public void ReadFromTransform(Transform transform)
        {
            _isActive = transform.SceneObject.ActiveSelf;
            PositionHundredths = ChunkExportConversions.ToHundredths(transform.LocalPosition);
            RotationTenths = ChunkExportConversions.RotationToTenths(transform.LocalEulerAngles);
            ScaleHundredths = ChunkExportConversions.ToHundredths(transform.LocalScale);
        }
    }
}
