/*
 * Defines the on-disk record of the ten component blocks, a to j, each nested in the extension
 * class that handles its block. ChunkReader walks the blocks in file order, and a record's
 * LoadData takes its fields from the shared reader one after another; SaveData writes the same
 * fields in the same order. The records carry no field names or tags, so order and width alone
 * define the format, and a change to one method needs the same change in the other and in MinSize.
 * The other half of each class applies a loaded record to the built objects.
 */
namespace ChunkSaveSystem;

/// <summary>Block a: the object that gets the chunk controller.</summary>
public sealed partial class PatternControllerExtension : ChunkExtension<PatternControllerExtension.PatternControllerExtensionData>
{
    /// <summary>
    /// ChunkReader sets this as the reader's section before the block loads, so it identifies the
    /// block being read.
    /// </summary>
    public override string BlockName => "block a (chunk controller)";

    public sealed class PatternControllerExtensionData : IChunkRecord
    {
        private ushort _id;

        /// <summary>
        /// The smallest number of bytes one record can take, here a single 16-bit index. Such sizes
        /// serve to reject counts that cannot fit in the file, so a value above the true minimum
        /// could refuse a valid chunk.
        /// </summary>
        public static int MinSize => 2;

        /// <summary>
        /// Index into the chunk's object list, as in the other records with an Id; it is not the
        /// template id that ChunkPrefabConfig looks up.
        /// </summary>
        public ushort Id { get => _id; set => _id = value; }

        public void LoadData(ChunkByteReader reader) => _id = reader.ReadUInt16();

        public void SaveData(ChunkByteWriter writer) => writer.Write(_id);
    }
}

/// <summary>Block b: round bounds of tower and cottage chunks.</summary>
public sealed partial class RoundPatternBoundsExtension : ChunkExtension<RoundPatternBoundsExtension.RoundPatternBoundsExtensionData>
{
    public override string BlockName => "block b (round bounds)";

    public sealed class RoundPatternBoundsExtensionData : IChunkRecord
    {
        /// <summary>
        /// 2 bytes for the index and 4 for each of the two floats.
        /// </summary>
        public static int MinSize => 10;

        public ushort Id { get; set; }

        /// <summary>Degrees of extra turn of the start direction when the chunk is not the first of a level.</summary>
        public float AdditionalDegree { get; set; }

        /// <summary>Fraction of a full turn at which the chunk's arc starts.</summary>
        public float StartDirection { get; set; }

        /// <summary>
        /// Reads forward only and must consume exactly what SaveData wrote, since the next record
        /// starts wherever this one stops.
        /// </summary>
        public void LoadData(ChunkByteReader reader)
        {
            Id = reader.ReadUInt16();
            AdditionalDegree = reader.ReadSingle();
            StartDirection = reader.ReadSingle();
        }

        public void SaveData(ChunkByteWriter writer)
        {
            // The property's type picks the Write overload and with it the stored width: a ushort
            // takes 2 bytes, a float 4. Changing a property's type therefore changes the file
            // layout even though this code still compiles.
            writer.Write(Id);
            writer.Write(AdditionalDegree);
            writer.Write(StartDirection);
        }
    }
}

/// <summary>Block c: tutorials.</summary>
public sealed partial class TutorialExtension : ChunkExtension<TutorialExtension.TutorialExtensionData>
{
    public override string BlockName => "block c (tutorials)";

    public sealed class TutorialExtensionData : IChunkRecord
    {
        /// <summary>
        /// 2 for the index, 4 for the progress, 2 for the target and 4 for the type.
        /// </summary>
        public static int MinSize => 12;

        public ushort Id { get; set; }

        /// <summary>Chunk progress, 0 to 1, at which the tutorial starts.</summary>
        public float StartProgress { get; set; }

        /// <summary>Object index of the tutorial's target; not used by the energy-sphere type.</summary>
        public ushort TargetObject { get; set; }

        /// <summary>The tutorial type number.</summary>
        public int Type { get; set; }

        public void LoadData(ChunkByteReader reader)
        {
            Id = reader.ReadUInt16();
            StartProgress = reader.ReadSingle();
            // Read for the energy-sphere type too: the record has one fixed layout, and skipping
            // the target would shift the type number that follows by two bytes.
            TargetObject = reader.ReadUInt16();
            Type = reader.ReadInt32();
        }

        public void SaveData(ChunkByteWriter writer)
        {
            writer.Write(Id);
            writer.Write(StartProgress);
            writer.Write(TargetObject);
            writer.Write(Type);
        }
    }
}

/// <summary>Block d: at which difficulty classes an enemy takes part.</summary>
public sealed partial class DifficultyEnemyEnablerExtension : ChunkExtension<DifficultyEnemyEnablerExtension.DifficultyEnemyEnablerData>
{
    public override string BlockName => "block d (difficulty switches)";

    public sealed class DifficultyEnemyEnablerData : IChunkRecord
    {
        /// <summary>
        /// 2 for the index plus one byte for each of the four flags.
        /// </summary>
        public static int MinSize => 6;

        public ushort Id { get; set; }
        public bool EnableOnDefault { get; set; }
        public bool EnableOnEasy { get; set; }
        public bool EnableOnNormal { get; set; }
        public bool EnableOnHard { get; set; }

        public void LoadData(ChunkByteReader reader)
        {
            Id = reader.ReadUInt16();
            // The flags are told apart only by position: default, easy, normal, hard. Swapping two
            // lines here without doing so in SaveData would exchange difficulties without any read
            // error.
            EnableOnDefault = reader.ReadBoolean();
            EnableOnEasy = reader.ReadBoolean();
            EnableOnNormal = reader.ReadBoolean();
            EnableOnHard = reader.ReadBoolean();
        }

        public void SaveData(ChunkByteWriter writer)
        {
            writer.Write(Id);
            writer.Write(EnableOnDefault);
            writer.Write(EnableOnEasy);
            writer.Write(EnableOnNormal);
            writer.Write(EnableOnHard);
        }
    }
}

/// <summary>Block e: enemies and their behaviour phases.</summary>
public sealed partial class EnemyExtension : ChunkExtension<EnemyExtension.EnemyData>
{
    public override string BlockName => "block e (enemies)";

    public sealed class EnemyData : IChunkRecord
    {
        /// <summary>
        /// The size of an enemy without phases: 2 for the index, 24 for six 4-byte numbers, 1 for
        /// the flag and 4 for the phase count, 31 in all.
        /// </summary>
        public static int MinSize => 31;

        public ushort Id { get; set; }
        public float AttentionPercent { get; set; }
        public float ShootPercent { get; set; }
        /// <summary>
        /// The three states stay raw numbers in the record and become enum values only in Apply, so
        /// loading and saving keep numbers that the enums do not name.
        /// </summary>
        public int IdleState { get; set; }
        public int AimShootState { get; set; }
        public int AfterShootState { get; set; }
        public float StunTime { get; set; }
        public bool KillByGravity { get; set; }

        /// <summary>The behaviour phases; empty when the enemy has none.</summary>
        public List<EnemyPhaseData> Phases { get; } = new();

        public void LoadData(ChunkByteReader reader)
        {
            Id = reader.ReadUInt16();
            AttentionPercent = reader.ReadSingle();
            ShootPercent = reader.ReadSingle();
            IdleState = reader.ReadInt32();
            AimShootState = reader.ReadInt32();
            AfterShootState = reader.ReadInt32();
            StunTime = reader.ReadSingle();
            KillByGravity = reader.ReadBoolean();
            // The size of one phase lets the reader test the count before the loop: three phases
            // need at least 48 more bytes. A negative count or one that cannot fit fails the read
            // of the whole chunk.
            var count = reader.ReadArrayCount(EnemyPhaseData.MinSize);
            // The list is get-only and belongs to the record, so it is emptied first; loading the
            // same record twice would otherwise append the second set of phases to the first.
            Phases.Clear();
            for (var i = 0; i < count; i++)
            {
                var phase = new EnemyPhaseData();
                phase.LoadData(reader);
                Phases.Add(phase);
            }
        }

        public void SaveData(ChunkByteWriter writer)
        {
            writer.Write(Id);
            writer.Write(AttentionPercent);
            writer.Write(ShootPercent);
            writer.Write(IdleState);
            writer.Write(AimShootState);
            writer.Write(AfterShootState);
            writer.Write(StunTime);
            writer.Write(KillByGravity);
            // The count goes directly before the phases because LoadData has no end marker to look
            // for. An empty list is written as a count of 0 and nothing more.
            writer.Write(Phases.Count);
            foreach (var phase in Phases) phase.SaveData(writer);
        }
    }

    /// <summary>
    /// Has no index of its own: a phase belongs to the enemy whose record contains it, and its
    /// place in the list is its order.
    /// </summary>
    public sealed class EnemyPhaseData : IChunkRecord
    {
        /// <summary>
        /// Four floats of 4 bytes. The size is fixed, so it is also the exact size of a phase.
        /// </summary>
        public static int MinSize => 16;

        public float AttentionPercent { get; set; }
        public float StartShootPercent { get; set; }
        public float EndShootPercent { get; set; }
        public float ShootDelta { get; set; }

        public void LoadData(ChunkByteReader reader)
        {
            AttentionPercent = reader.ReadSingle();
            StartShootPercent = reader.ReadSingle();
            EndShootPercent = reader.ReadSingle();
            ShootDelta = reader.ReadSingle();
        }

        public void SaveData(ChunkByteWriter writer)
        {
            writer.Write(AttentionPercent);
            writer.Write(StartShootPercent);
            writer.Write(EndShootPercent);
            writer.Write(ShootDelta);
        }
    }
}

/// <summary>Block f: path segments, their time curves and linked enemies.</summary>
public sealed partial class PathSegmentExtension : ChunkExtension<PathSegmentExtension.PathSegmentData>
{
    public override string BlockName => "block f (path segments)";

    public sealed class PathSegmentData : IChunkRecord
    {
        /// <summary>
        /// 18 covers the index (2), three floats (12) and the enemy count (4). The curve adds its
        /// own minimum, so this sum follows when the curve's format changes.
        /// </summary>
        public static int MinSize => 18 + AnimationCurveData.MinSize;

        public ushort Id { get; set; }
        public float SegmentStart { get; set; }
        public float SegmentEnd { get; set; }
        public float RestoreTime { get; set; }
        public AnimationCurveData TimeCurve { get; set; } = new();

        /// <summary>Object indexes of the enemies linked to the segment.</summary>
        public List<ushort> LinkedEnemies { get; } = new();

        public void LoadData(ChunkByteReader reader)
        {
            Id = reader.ReadUInt16();
            SegmentStart = reader.ReadSingle();
            SegmentEnd = reader.ReadSingle();
            RestoreTime = reader.ReadSingle();
            // A new curve object replaces the old one, so a curve fetched from this record earlier
            // keeps its values. The curve reads itself and leaves the reader at the enemy count.
            TimeCurve = new AnimationCurveData();
            TimeCurve.LoadData(reader);
            // 2 is the size of one entry, a 16-bit object index; it has to match the element type
            // of LinkedEnemies.
            var count = reader.ReadArrayCount(2);
            LinkedEnemies.Clear();
            for (var i = 0; i < count; i++) LinkedEnemies.Add(reader.ReadUInt16());
        }

        public void SaveData(ChunkByteWriter writer)
        {
            writer.Write(Id);
            writer.Write(SegmentStart);
            writer.Write(SegmentEnd);
            writer.Write(RestoreTime);
            TimeCurve.SaveData(writer);
            writer.Write(LinkedEnemies.Count);
            // Indexes are written as they stand, in list order and with any repeats; they are
            // resolved to enemies only when the record is applied.
            foreach (var enemy in LinkedEnemies) writer.Write(enemy);
        }
    }
}

/// <summary>Block g: explosives.</summary>
public sealed partial class ExplosiveExtension : ChunkExtension<ExplosiveExtension.ExplosiveData>
{
    public override string BlockName => "block g (explosives)";

    public sealed class ExplosiveData : IChunkRecord
    {
        /// <summary>
        /// 2 for the index, 12 for three floats, 4 for the integer damage and 1 for the flag.
        /// </summary>
        public static int MinSize => 19;

        public ushort Id { get; set; }
        public float Radius { get; set; }
        public float Force { get; set; }
        public float Delay { get; set; }
        public int Damage { get; set; }
        public bool IsSequence { get; set; }

        public void LoadData(ChunkByteReader reader)
        {
            Id = reader.ReadUInt16();
            Radius = reader.ReadSingle();
            Force = reader.ReadSingle();
            Delay = reader.ReadSingle();
            // Damage is the one integer among the 4-byte fields. Reading it as a float would
            // consume the same number of bytes and so give a wrong value without a read error.
            Damage = reader.ReadInt32();
            IsSequence = reader.ReadBoolean();
        }

        public void SaveData(ChunkByteWriter writer)
        {
            writer.Write(Id);
            writer.Write(Radius);
            writer.Write(Force);
            writer.Write(Delay);
            writer.Write(Damage);
            writer.Write(IsSequence);
        }
    }
}

/// <summary>Block h: rigid-body masses that differ from the template's.</summary>
public sealed partial class RigidbodyExtension : ChunkExtension<RigidbodyExtension.RigidbodyData>
{
    public override string BlockName => "block h (rigid-body masses)";

    public sealed class RigidbodyData : IChunkRecord
    {
        /// <summary>
        /// 2 for the index and 4 for the mass.
        /// </summary>
        public static int MinSize => 6;

        public ushort Id { get; set; }
        public float Mass { get; set; }

        public void LoadData(ChunkByteReader reader)
        {
            Id = reader.ReadUInt16();
            // The mass keeps its full float value, unlike the lengths and angles that the export
            // rounds to 16-bit fields.
            Mass = reader.ReadSingle();
        }

        public void SaveData(ChunkByteWriter writer)
        {
            writer.Write(Id);
            writer.Write(Mass);
        }
    }
}

/// <summary>Block i: overrides of the active flag and local transform of parts inside a template.</summary>
public sealed partial class ChildTransformLinkExtension : ChunkExtension<ChildTransformLinkExtension.ChildTransformLinkData>
{
    public override string BlockName => "block i (child-transform overrides)";

    public sealed class ChildTransformLinkData : IChunkRecord
    {
        /// <summary>
        /// 2 for the index and 4 for the link count, the size of a record with no entries.
        /// </summary>
        public static int MinSize => 6;

        public ushort Id { get; set; }

        /// <summary>Entry k overrides link k of the object's child-transform link component.</summary>
        public List<ChildTransformData> Links { get; } = new();

        public void LoadData(ChunkByteReader reader)
        {
            Id = reader.ReadUInt16();
            // Reading accepts any count that fits in the file. Whether there are enough entries
            // for the template's links is checked only in Apply, where the built object is at
            // hand.
            var count = reader.ReadArrayCount(ChildTransformData.MinSize);
            Links.Clear();
            for (var i = 0; i < count; i++)
            {
                var link = new ChildTransformData();
                link.LoadData(reader);
                // Order must be kept, since an entry carries its target link only through its
                // position. An unchanged link in front of a changed one therefore still needs its
                // own entry.
                Links.Add(link);
            }
        }

        public void SaveData(ChunkByteWriter writer)
        {
            writer.Write(Id);
            writer.Write(Links.Count);
            foreach (var link in Links) link.SaveData(writer);
        }
    }
}

/// <summary>Block j: flying-enemy movement.</summary>
public sealed partial class AirEnemyMovementExtension : ChunkExtension<AirEnemyMovementExtension.AirEnemyMovementData>
{
    public override string BlockName => "block j (flying-enemy movement)";

    public sealed class AirEnemyMovementData : IChunkRecord
    {
        /// <summary>
        /// 10 is made up of the index (2), three 16-bit coordinates (6) and two flags (2); the
        /// curve's minimum comes on top.
        /// </summary>
        public static int MinSize => 10 + AnimationCurveData.MinSize;

        public ushort Id { get; set; }

        /// <summary>End point in the enemy's local coordinates, in hundredths of a unit.</summary>
        public short EndPointX { get; set; }
        public short EndPointY { get; set; }
        public short EndPointZ { get; set; }
        public AnimationCurveData MovementCurve { get; set; } = new();
        public bool Loop { get; set; }
        public bool StartOnAttention { get; set; }

        public void LoadData(ChunkByteReader reader)
        {
            Id = reader.ReadUInt16();
            // The coordinates stay in hundredths here and are divided by 100 only in Apply, so
            // loading and saving a record does not round them again.
            EndPointX = reader.ReadInt16();
            EndPointY = reader.ReadInt16();
            EndPointZ = reader.ReadInt16();
            // Loading fills a fresh curve instead of changing the current one, so other holders of
            // the old curve are unaffected.
            MovementCurve = new AnimationCurveData();
            MovementCurve.LoadData(reader);
            // The flags follow the curve, whose length can vary, so they have no fixed offset in
            // the record and can be reached only after the curve has been read in full.
            Loop = reader.ReadBoolean();
            StartOnAttention = reader.ReadBoolean();
        }

        public void SaveData(ChunkByteWriter writer)
        {
            writer.Write(Id);
            writer.Write(EndPointX);
            writer.Write(EndPointY);
            writer.Write(EndPointZ);
            // The curve writes itself between the end point and the flags; moving this call would
            // break the order LoadData relies on.
            MovementCurve.SaveData(writer);
            writer.Write(Loop);
            writer.Write(StartOnAttention);
        }
    }
}
