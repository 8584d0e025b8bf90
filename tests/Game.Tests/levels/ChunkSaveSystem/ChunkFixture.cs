/*
 * Provides one small chunk in two forms made without each other: Records() fills the data objects,
 * and Encoded() writes the same values byte by byte. Comparing the program's reader or writer with
 * both forms shows a wrong order or width that a plain round trip would miss. A value changed in
 * one form must be changed in the other. SectionNames and the starts returned by Encoded() run in
 * parallel, so entry k of each belongs to the same section.
 */
using System.Numerics;
using System.Text;
using ChunkSaveSystem;

namespace Game.Tests.Levels.ChunkSaveSystem;

/// <summary>
/// One chunk with a record in every block, built twice: as records, and as bytes encoded by hand
/// field by field in the documented order. The section starts let tests cut the file anywhere.
/// </summary>
internal static class ChunkFixture
{
    /// <summary>The sections in file order, with the name a read error gives each.</summary>
    public static readonly string[] SectionNames =
    {
        "the object table", "the parent links",
        "block a (chunk controller)", "block b (round bounds)", "block c (tutorials)",
        "block d (difficulty switches)", "block e (enemies)", "block f (path segments)",
        "block g (explosives)", "block h (rigid-body masses)", "block i (child-transform overrides)",
        "block j (flying-enemy movement)",
    };

    public static ChunkFile Records()
    {
        var chunk = new ChunkFile();
        // Prefab, position and rotation are left at their defaults, for which Encoded() writes
        // zeros; scale has to be set, as the bytes hold 1 on each axis.
        chunk.Objects.Add(new ChunkTransformData { Id = 0, Name = "Root", Scale = Vector3.One });
        chunk.Objects.Add(new ChunkTransformData
        {
            Id = 1, Name = "Enemy", PrefabId = 7, Position = new Vector3(1.5f, -2f, 3.25f),
            RotationTenths = (100, 2700, -5), Scale = new Vector3(1f, 2f, 0.5f),
        });
        chunk.Objects.Add(new ChunkTransformData
        {
            Id = 2, Name = "Bomb", PrefabId = 9, Position = new Vector3(4f, 5f, 6f),
            RotationTenths = (0, 900, 0), Scale = Vector3.One,
        });
        chunk.Hierarchy.Add(new ChunkHierarchyData { Id = 1, ParentId = 0 });
        // Object 2 hangs under object 1, which hangs under the root, so the links form a chain.
        // The root has no entry of its own.
        chunk.Hierarchy.Add(new ChunkHierarchyData { Id = 2, ParentId = 1 });

        chunk.PatternControllers.Datas.Add(new() { Id = 0 });
        chunk.RoundBounds.Datas.Add(new() { Id = 0, AdditionalDegree = 15.5f, StartDirection = 0.25f });
        chunk.Tutorials.Datas.Add(new() { Id = 1, StartProgress = 0.3f, TargetObject = 2, Type = 0 });
        // No object here has the id 9, so this record carries a target that cannot be looked up
        // within the chunk.
        chunk.Tutorials.Datas.Add(new() { Id = 2, StartProgress = 0.6f, TargetObject = 9, Type = 4 });
        chunk.DifficultyEnablers.Datas.Add(new()
        {
            Id = 1, EnableOnDefault = true, EnableOnEasy = false, EnableOnNormal = true, EnableOnHard = false,
        });
        var enemy = new EnemyExtension.EnemyData
        {
            Id = 1, AttentionPercent = 0.1f, ShootPercent = 0.2f, IdleState = 1, AimShootState = 2,
            AfterShootState = 3, StunTime = 1.5f, KillByGravity = true,
        };
        // The two phases share no value, so phases or fields that change places show up in a
        // comparison.
        enemy.Phases.Add(new() { AttentionPercent = 0.11f, StartShootPercent = 0.22f, EndShootPercent = 0.33f, ShootDelta = 0.44f });
        enemy.Phases.Add(new() { AttentionPercent = 0.55f, StartShootPercent = 0.66f, EndShootPercent = 0.77f, ShootDelta = 0.88f });
        chunk.Enemies.Datas.Add(enemy);

        var segment = new PathSegmentExtension.PathSegmentData
        {
            Id = 0, SegmentStart = 0.05f, SegmentEnd = 0.95f, RestoreTime = 2.5f, TimeCurve = TimeCurve(),
        };
        segment.LinkedEnemies.Add(1);
        segment.LinkedEnemies.Add(2);
        chunk.PathSegments.Datas.Add(segment);
        chunk.Explosives.Datas.Add(new() { Id = 2, Radius = 3.5f, Force = 200f, Delay = 0.25f, Damage = 40, IsSequence = true });
        chunk.Rigidbodies.Datas.Add(new() { Id = 2, Mass = 12.5f });

        var links = new ChildTransformLinkExtension.ChildTransformLinkData { Id = 1 };
        links.Links.Add(new()
        {
            IsActive = true, PositionHundredths = (10, -20, 30), RotationTenths = (900, 0, 3599), ScaleHundredths = (100, 100, 50),
        });
        // The numbers stay at their defaults, which must be zero to match the nine zero shorts in
        // Encoded(); that includes the scale, so an unset link does not stand for a scale of 1.
        links.Links.Add(new() { IsActive = false });
        chunk.ChildTransformLinks.Datas.Add(links);

        // The end point covers a positive number, a negative one and the largest a short can hold.
        chunk.AirEnemyMovements.Datas.Add(new()
        {
            Id = 1, EndPointX = 150, EndPointY = -250, EndPointZ = short.MaxValue, MovementCurve = MovementCurve(),
            Loop = true, StartOnAttention = false,
        });
        return chunk;
    }

    /// <summary>
    /// The wrap modes differ from each other, and so do the two keys, so swapped modes or keys
    /// cannot go unnoticed.
    /// </summary>
    private static AnimationCurveData TimeCurve()
    {
        var curve = new AnimationCurveData { PostWrapMode = 2, PreWrapMode = 4 };
        curve.Keys.Add(Key(0.5f, 0.25f, 1.5f, 0.75f, 3, 0f, 1f));
        curve.Keys.Add(Key(-1f, 0.1f, 2f, 0.2f, 1, 1f, 2f));
        return curve;
    }

    /// <summary>
    /// One third has no exact float form; Encoded() writes the same 1f / 3f expression, so both
    /// forms carry the same bits.
    /// </summary>
    private static AnimationCurveData MovementCurve()
    {
        var curve = new AnimationCurveData { PostWrapMode = 8, PreWrapMode = 1 };
        curve.Keys.Add(Key(0f, 1f / 3f, 0f, 1f / 3f, 0, 0.5f, 3f));
        return curve;
    }

    /// <summary>
    /// The parameters follow the order of the bytes: in tangent, in weight, out tangent, out
    /// weight, mode, time, value. The Keyframe constructor wants time and value first and both
    /// tangents before the weights, so the arguments are rearranged here.
    /// </summary>
    private static KeyframeData Key(float inTangent, float inWeight, float outTangent, float outWeight, int mode, float time, float value)
    {
        var data = new KeyframeData();
        data.FromKeyframe(new Engine.Animation.Keyframe(time, value, inTangent, outTangent, inWeight, outWeight)
        {
            WeightedMode = (Engine.Animation.WeightedMode)mode,
        });
        return data;
    }

    /// <summary>The same chunk as <see cref="Records"/>, encoded by hand; Starts[k] is where section k begins.</summary>
    public static (byte[] Bytes, int[] Starts) Encoded()
    {
        var stream = new MemoryStream();
        var w = new BinaryWriter(stream, Encoding.UTF8);
        var starts = new List<int>();
        // Notes where the next section begins. It has to be called once before each section, in
        // the order of SectionNames, or the later starts would belong to the wrong names. The
        // flush makes the stream position count all that was written so far.
        void Section() { w.Flush(); starts.Add((int)stream.Position); }

        Section();
        // Counts are written as four-byte ints. The three objects take 39, 40 and 39 bytes, so
        // with this count the parent links start at byte 122.
        w.Write(3);
        Object(w, 0, "Root", 0, 0f, 0f, 0f, 0, 0, 0, 1f, 1f, 1f);
        Object(w, 1, "Enemy", 7, 1.5f, -2f, 3.25f, 100, 2700, -5, 1f, 2f, 0.5f);
        Object(w, 2, "Bomb", 9, 4f, 5f, 6f, 0, 900, 0, 1f, 1f, 1f);
        Section();
        w.Write(2);
        // BinaryWriter picks the width from the argument's type: without the cast a literal would
        // be written as a four-byte int, and everything after it would shift. Child comes first,
        // then parent.
        w.Write((ushort)1); w.Write((ushort)0);
        w.Write((ushort)2); w.Write((ushort)1);
        Section(); // a
        // A chunk controller record is nothing but its object id, so the section is six bytes
        // long.
        w.Write(1); w.Write((ushort)0);
        Section(); // b
        w.Write(1); w.Write((ushort)0); w.Write(15.5f); w.Write(0.25f);
        Section(); // c
        w.Write(2);
        w.Write((ushort)1); w.Write(0.3f); w.Write((ushort)2); w.Write(0);
        w.Write((ushort)2); w.Write(0.6f); w.Write((ushort)9); w.Write(4);
        Section(); // d
        // Each flag takes one byte, in the order default, easy, normal, hard.
        w.Write(1); w.Write((ushort)1); w.Write(true); w.Write(false); w.Write(true); w.Write(false);
        Section(); // e
        w.Write(1); w.Write((ushort)1); w.Write(0.1f); w.Write(0.2f); w.Write(1); w.Write(2); w.Write(3);
        w.Write(1.5f); w.Write(true);
        // The phase count comes after the fixed fields, followed by four floats for each phase.
        w.Write(2);
        w.Write(0.11f); w.Write(0.22f); w.Write(0.33f); w.Write(0.44f);
        w.Write(0.55f); w.Write(0.66f); w.Write(0.77f); w.Write(0.88f);
        Section(); // f
        w.Write(1); w.Write((ushort)0); w.Write(0.05f); w.Write(0.95f); w.Write(2.5f);
        // The curve starts here: post wrap mode 2, pre wrap mode 4, then the number of keys. The
        // time curve sits inside the segment record, before the list of linked enemies.
        w.Write(2); w.Write(4); w.Write(2);
        w.Write(0.5f); w.Write(0.25f); w.Write(1.5f); w.Write(0.75f); w.Write(3); w.Write(0f); w.Write(1f);
        w.Write(-1f); w.Write(0.1f); w.Write(2f); w.Write(0.2f); w.Write(1); w.Write(1f); w.Write(2f);
        // The number of linked enemies, then their two-byte ids.
        w.Write(2); w.Write((ushort)1); w.Write((ushort)2);
        Section(); // g
        w.Write(1); w.Write((ushort)2); w.Write(3.5f); w.Write(200f); w.Write(0.25f); w.Write(40); w.Write(true);
        Section(); // h
        w.Write(1); w.Write((ushort)2); w.Write(12.5f);
        Section(); // i
        w.Write(1); w.Write((ushort)1); w.Write(2);
        w.Write(true);
        // The short loop variable selects the two-byte write. Position comes first, then rotation,
        // then scale, with three numbers each.
        foreach (short v in new short[] { 10, -20, 30, 900, 0, 3599, 100, 100, 50 }) w.Write(v);
        w.Write(false);
        // An inactive link is not shortened: its nine numbers are still written, so each link
        // takes 19 bytes.
        for (var k = 0; k < 9; k++) w.Write((short)0);
        Section(); // j
        w.Write(1); w.Write((ushort)1); w.Write((short)150); w.Write((short)-250); w.Write(short.MaxValue);
        // Post wrap mode 8, pre wrap mode 1, then a key count of 1, which only looks like a repeat
        // of the mode.
        w.Write(8); w.Write(1); w.Write(1);
        w.Write(0f); w.Write(1f / 3f); w.Write(0f); w.Write(1f / 3f); w.Write(0); w.Write(0.5f); w.Write(3f);
        w.Write(true); w.Write(false);
        w.Flush();
        return (stream.ToArray(), starts.ToArray());
    }

    /// <summary>
    /// Writes one row of the object table. The name is written with its byte length in front, so
    /// "Root" takes 5 bytes and the row 2 + 5 + 2 + 12 + 6 + 12 = 39. Rotations are shorts in
    /// tenths of a degree, while position and scale are floats.
    /// </summary>
    private static void Object(BinaryWriter w, ushort id, string name, ushort prefab, float px, float py, float pz,
        short rx, short ry, short rz, float sx, float sy, float sz)
    {
        w.Write(id);
        w.Write(name);
        w.Write(prefab);
        w.Write(px); w.Write(py); w.Write(pz);
        w.Write(rx); w.Write(ry); w.Write(rz);
        w.Write(sx); w.Write(sy); w.Write(sz);
    }
}
