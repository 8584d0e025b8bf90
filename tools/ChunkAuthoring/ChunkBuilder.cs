using System.Numerics;
using ChunkSaveSystem;
using Engine.Animation;
using Game.Content;
using Game.Ragdoll;

namespace ChunkAuthoring;

/// <summary>A handle to an object added to a chunk; its file index is fixed when the chunk is built.</summary>
public readonly record struct ObjectHandle(int Value);

/// <summary>How an enemy behaves in its chunk; progress values are fractions of the chunk, 0 to 1.</summary>
public sealed record EnemySettings
{
    public float AttentionPercent { get; init; } = 0.2f;
    public float ShootPercent { get; init; } = 0.6f;
    public EnemyIdleState IdleState { get; init; } = EnemyIdleState.Stay;
    public EnemyAimShootState AimShootState { get; init; } = EnemyAimShootState.Stay;
    public EnemyIdleState AfterShootState { get; init; } = EnemyIdleState.Stay;
    public float StunTime { get; init; } = 0.1f;
    public bool KillByGravity { get; init; } = true;

    /// <summary>Attack phases (attention, start shoot, end shoot, shoot delta); none for a single-shot enemy.</summary>
    public (float Attention, float StartShoot, float EndShoot, float Delta)[] Phases { get; init; } = Array.Empty<(float, float, float, float)>();

    /// <summary>Difficulty classes at which the enemy is left out; none writes no switch record.</summary>
    public bool SkipOnEasy { get; init; }

    /// <summary>Attention and shoot points come from where the enemy stands on the route, not from the values above.</summary>
    public bool Timed { get; init; } = true;

    public static readonly EnemySettings Default = new();
}

/// <summary>
/// Builds one chunk's records: objects placed under the chunk's root, in chunk coordinates, with the
/// component blocks that configure them. Structure comes first in the object table and see-through
/// parts last, so figures behind glass are drawn before the glass.
/// </summary>
public sealed class ChunkBuilder
{
    private sealed class Entry
    {
        public required string Name;
        public string? Template;
        public Vector3 Position;
        public Vector3 Euler;
        public Vector3 Scale = Vector3.One;
        public bool Late;
    }

    private readonly ChunkPrefabConfig _config;
    private readonly List<Entry> _entries = new();
    private readonly List<(int Object, EnemySettings Settings)> _enemies = new();
    private readonly List<(int Object, float Radius, float Force, float Delay, int Damage, bool Sequence)> _explosives = new();
    private readonly List<(int Object, float Start, float End, float RestoreTime, int[] Enemies)> _segments = new();
    private readonly List<(int Object, float Start, int Target, BaseTutorial.TutorialType Type)> _tutorials = new();
    private readonly List<(int Object, ChildTransformLinkExtension.ChildTransformData[] Links)> _childLinks = new();
    private readonly List<(int Object, Vector3 End, bool Loop)> _flights = new();
    private (float AdditionalDegree, float StartDirection, Vector3 Axis)? _roundBounds;
    // The span in local x and where the rig starts in it, as a fraction.
    private (float Min, float Max, float Start)? _straightBounds;
    private bool _streetHome;

    public ChunkBuilder(string name, ChunkPrefabConfig config)
    {
        Name = name;
        _config = config;
        _entries.Add(new Entry { Name = name });
    }

    public string Name { get; }

    /// <summary>Whether enemies take their attention and shoot points from the route; off keeps the authored values.</summary>
    public bool RouteTiming { get; set; } = true;

    public ObjectHandle Root => new(0);

    /// <summary>Gives the chunk round bounds, as tower and cottage chunks have; the axis is where the rig turns, in chunk coordinates.</summary>
    public ChunkBuilder RoundBounds(float additionalDegree = 0f, float startDirection = 0f, Vector3? axis = null)
    {
        _roundBounds = (additionalDegree, startDirection, axis ?? Vector3.Zero);
        return this;
    }

    /// <summary>Makes the root a street chunk root, whose template carries the span the rig slides along.</summary>
    public ChunkBuilder StreetRoot(bool home = true)
    {
        _streetHome = home;
        if (_config.GetPrefabId(ContentTemplates.StreetRoot) == 0)
            throw new InvalidOperationException($"Chunk {Name}: the street root template has no id");
        _entries[0].Template = ContentTemplates.StreetRoot;
        _straightBounds = (ContentTemplates.StreetSpanMin, ContentTemplates.StreetSpanMax, ContentTemplates.StreetSpanStartFraction);
        return this;
    }

    /// <summary>Adds an object from a template; yaw turns it about Y in degrees.</summary>
    public ObjectHandle Place(string template, Vector3 position, float yaw = 0f, Vector3? scale = null, bool late = false)
    {
        if (_config.GetPrefabId(template) == 0)
            throw new InvalidOperationException($"Chunk {Name}: the template \"{template}\" has no id in the chunk template configuration");
        _entries.Add(new Entry
        {
            Name = template[(template.LastIndexOf('/') + 1)..], Template = template, Position = position,
            Euler = new Vector3(0f, yaw, 0f), Scale = scale ?? Vector3.One, Late = late,
        });
        return new ObjectHandle(_entries.Count - 1);
    }

    /// <summary>Adds an empty object, the holder of an added component such as a path segment or a tutorial.</summary>
    public ObjectHandle Empty(string name)
    {
        _entries.Add(new Entry { Name = name });
        return new ObjectHandle(_entries.Count - 1);
    }

    /// <summary>An enemy standing at a point, facing along the yaw.</summary>
    public ObjectHandle Enemy(Vector3 at, float yaw, EnemySettings? settings = null, string template = ContentTemplates.EnemyFigure)
    {
        var handle = Place(template, at, yaw);
        _enemies.Add((handle.Value, settings ?? EnemySettings.Default));
        return handle;
    }

    /// <summary>A flying enemy that moves from where it starts to an end point (local to it) once it notices the player.</summary>
    public ObjectHandle Flying(Vector3 at, float yaw, Vector3 end, EnemySettings? settings = null, bool loop = true)
    {
        // A flier has nothing under its feet, so falling does not kill it.
        var handle = Enemy(at, yaw, (settings ?? EnemySettings.Default) with { KillByGravity = false }, ContentTemplates.FlyingFigure);
        _flights.Add((handle.Value, end, loop));
        return handle;
    }

    public ObjectHandle Hostage(Vector3 at, float yaw) => Place(ContentTemplates.HostageFigure, at, yaw);

    public ObjectHandle Barrel(Vector3 at, float radius = Game.Explosive.DefaultRadius, float force = Game.Explosive.DefaultForce, float delay = 0.25f, int damage = 100, bool sequence = true)
    {
        var handle = Place(ContentTemplates.ExplosiveBarrel, at);
        _explosives.Add((handle.Value, radius, force, delay, damage, sequence));
        return handle;
    }

    /// <summary>A window bay; without glass, its pane is switched off through the template's child link.</summary>
    public ObjectHandle Window(Vector3 at, float yaw, bool glass = true, ChildTransformLinkExtension.ChildTransformData? pane = null)
    {
        var handle = Place(ContentTemplates.Window, at, yaw, late: true);
        if (!glass)
        {
            var entry = pane ?? throw new ArgumentNullException(nameof(pane), "A window without glass needs the template's pane entry");
            var off = new ChildTransformLinkExtension.ChildTransformData
            {
                IsActive = false,
                PositionHundredths = entry.PositionHundredths,
                RotationTenths = entry.RotationTenths,
                ScaleHundredths = entry.ScaleHundredths,
            };
            _childLinks.Add((handle.Value, new[] { off }));
        }
        return handle;
    }

    /// <summary>Where on the route the enemy behind the handle is faced: its progress through the chunk.</summary>
    public float FacingProgress(ObjectHandle enemy) => ChunkAuthoring.RouteTiming.Facing(_entries[enemy.Value].Position, HomeRound, HomeStraight);

    // A chunk may carry both bounds, so it can be flown in either mode; its timing follows the mode it is made for.
    private (float AdditionalDegree, float StartDirection, Vector3 Axis)? HomeRound => _streetHome ? null : _roundBounds;

    private (float Min, float Max, float Start)? HomeStraight => _streetHome ? _straightBounds : null;

    // A round chunk turned about its own origin is a tower floor; one turned about a point beside it, a cottage.
    private ChunkAuthoring.RouteTiming.Pace Pace =>
        HomeStraight != null ? ChunkAuthoring.RouteTiming.Street
        : HomeRound is { } r && r.Axis == Vector3.Zero ? ChunkAuthoring.RouteTiming.Tower
        : ChunkAuthoring.RouteTiming.Cottage;

    /// <summary>A slow-motion stretch around where the first enemy is faced, holding the given enemies.</summary>
    public ObjectHandle SegmentAround(params ObjectHandle[] enemies)
    {
        var q = FacingProgress(enemies[0]);
        return PathSegment(Math.Max(0.01f, q - 0.1f), Math.Min(0.99f, q + 0.08f), enemies);
    }

    /// <summary>A stretch of the chunk in which time follows a slow-motion curve while its enemies are shot.</summary>
    public ObjectHandle PathSegment(float start, float end, params ObjectHandle[] enemies)
    {
        var handle = Empty("PathSegment");
        _segments.Add((handle.Value, start, end, 0.1f, enemies.Select(e => e.Value).ToArray()));
        return handle;
    }

    /// <summary>An energy sphere whose tutorial starts a little before the rig faces it.</summary>
    public ObjectHandle EnergySphere(Vector3 at)
    {
        var handle = Place(ContentTemplates.EnergySphere, at);
        var start = Math.Max(0.02f, FacingProgress(handle) - 0.08f);
        _tutorials.Add((handle.Value, start, handle.Value, BaseTutorial.TutorialType.EnergySphere));
        return handle;
    }

    /// <summary>
    /// A lesson that stops time where the rig faces its target, so the target is in the open when it begins;
    /// never at the chunk's very start, so the player has seen the floor and the gun is ready to fire.
    /// </summary>
    public ObjectHandle Tutorial(BaseTutorial.TutorialType type, ObjectHandle target) =>
        Tutorial(type, Math.Max(MinLessonStart, FacingProgress(target)), target);

    // A little flight into the chunk: a couple of seconds of play before time stops.
    public const float MinLessonStart = 0.1f;

    public ObjectHandle Tutorial(BaseTutorial.TutorialType type, float startProgress, ObjectHandle target)
    {
        var handle = Empty("Tutorial");
        _tutorials.Add((handle.Value, startProgress, target.Value, type));
        return handle;
    }

    /// <summary>The chunk's records: root first, then structure and figures, then the late (see-through) objects.</summary>
    public ChunkFile Build()
    {
        var order = Enumerable.Range(0, _entries.Count).Where(i => !_entries[i].Late)
            .Concat(Enumerable.Range(0, _entries.Count).Where(i => _entries[i].Late)).ToArray();
        if (order.Length > ushort.MaxValue + 1) throw new InvalidOperationException($"Chunk {Name} has too many objects");
        var index = new int[order.Length];
        for (var k = 0; k < order.Length; k++) index[order[k]] = k;
        ushort At(int handle) => (ushort)index[handle];

        var chunk = new ChunkFile();
        for (var k = 0; k < order.Length; k++)
        {
            var e = _entries[order[k]];
            var data = new ChunkTransformData
            {
                Id = (ushort)k,
                Name = e.Name,
                PrefabId = e.Template == null ? (ushort)0 : _config.GetPrefabId(e.Template),
                Position = e.Position,
                RotationTenths = ChunkExportConversions.RotationToTenths(e.Euler),
                Scale = e.Scale,
            };
            chunk.Objects.Add(data);
            if (k > 0) chunk.Hierarchy.Add(new ChunkHierarchyData { Id = (ushort)k, ParentId = 0 });
        }

        chunk.PatternControllers.Datas.Add(new PatternControllerExtension.PatternControllerExtensionData { Id = 0 });
        if (_roundBounds is { } b)
            chunk.RoundBounds.Datas.Add(new RoundPatternBoundsExtension.RoundPatternBoundsExtensionData
                { Id = 0, AdditionalDegree = b.AdditionalDegree, StartDirection = b.StartDirection });
        foreach (var t in _tutorials.OrderBy(t => At(t.Object)))
            chunk.Tutorials.Datas.Add(new TutorialExtension.TutorialExtensionData
                { Id = At(t.Object), StartProgress = t.Start, TargetObject = At(t.Target), Type = (int)t.Type });
        foreach (var (obj, declared) in _enemies.OrderBy(e => At(e.Object)))
        {
            var s = declared.Timed && RouteTiming ? ChunkAuthoring.RouteTiming.Timed(declared, _entries[obj].Position, HomeRound, HomeStraight, Pace) : declared;
            if (s.SkipOnEasy)
                chunk.DifficultyEnablers.Datas.Add(new DifficultyEnemyEnablerExtension.DifficultyEnemyEnablerData
                    { Id = At(obj), EnableOnDefault = true, EnableOnEasy = false, EnableOnNormal = true, EnableOnHard = true });
            var enemy = new EnemyExtension.EnemyData
            {
                Id = At(obj), AttentionPercent = s.AttentionPercent, ShootPercent = s.ShootPercent, IdleState = (int)s.IdleState,
                AimShootState = (int)s.AimShootState, AfterShootState = (int)s.AfterShootState, StunTime = s.StunTime,
                KillByGravity = s.KillByGravity,
            };
            foreach (var p in s.Phases)
                enemy.Phases.Add(new EnemyExtension.EnemyPhaseData
                    { AttentionPercent = p.Attention, StartShootPercent = p.StartShoot, EndShootPercent = p.EndShoot, ShootDelta = p.Delta });
            chunk.Enemies.Datas.Add(enemy);
        }
        foreach (var s in _segments.OrderBy(s => At(s.Object)))
        {
            var segment = new PathSegmentExtension.PathSegmentData
                { Id = At(s.Object), SegmentStart = s.Start, SegmentEnd = s.End, RestoreTime = s.RestoreTime };
            segment.TimeCurve.FromAnimationCurve(SlowMotion());
            segment.LinkedEnemies.AddRange(s.Enemies.Select(At));
            chunk.PathSegments.Datas.Add(segment);
        }
        foreach (var (obj, end, loop) in _flights.OrderBy(f => At(f.Object)))
        {
            var flight = new AirEnemyMovementExtension.AirEnemyMovementData
            {
                Id = At(obj), EndPointX = (short)MathF.Round(end.X * 100f), EndPointY = (short)MathF.Round(end.Y * 100f),
                EndPointZ = (short)MathF.Round(end.Z * 100f), Loop = loop, StartOnAttention = true,
            };
            flight.MovementCurve.FromAnimationCurve(new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(2f, 1f, 0f, 0f)));
            chunk.AirEnemyMovements.Datas.Add(flight);
        }
        foreach (var x in _explosives.OrderBy(x => At(x.Object)))
            chunk.Explosives.Datas.Add(new ExplosiveExtension.ExplosiveData
                { Id = At(x.Object), Radius = x.Radius, Force = x.Force, Delay = x.Delay, Damage = x.Damage, IsSequence = x.Sequence });
        foreach (var (obj, links) in _childLinks.OrderBy(c => At(c.Object)))
        {
            var record = new ChildTransformLinkExtension.ChildTransformLinkData { Id = At(obj) };
            record.Links.AddRange(links);
            chunk.ChildTransformLinks.Datas.Add(record);
        }
        return chunk;
    }

    // Time slows to a third in the middle of the segment and comes back by its end.
    private static AnimationCurve SlowMotion() =>
        new(new Keyframe(0f, 1f, 0f, 0f), new Keyframe(0.5f, 0.35f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f));
}
