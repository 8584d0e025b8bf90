/*
 * Puts the loaded block records onto the objects built for a chunk. Every Apply override takes one
 * record and the chunk's object list, finds the object by the record's index through ObjectAt, and
 * then either adds a new component or fills one obtained through TemplateComponent. The values
 * come from the LoadData methods of the matching record classes, so parsing has to be finished and
 * the listed objects have to exist before these methods run. Indexes of other objects, such as
 * tutorial targets and linked enemies, are resolved against the same list.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scene;
using Game;
using Game.EnemyBehaviors;
using Game.PatternBounds;
using Game.Ragdoll;
using Game.Tutorials;

namespace ChunkSaveSystem;

public sealed partial class PatternControllerExtension
{
    /// <summary>
    /// The record holds nothing but an object index, so its presence alone decides which object
    /// gets the component.
    /// </summary>
    protected override void Apply(PatternControllerExtensionData data, IReadOnlyList<Transform> objects) =>
        ObjectAt(objects, data.Id).AddComponent<PatternController>();
}

public sealed partial class RoundPatternBoundsExtension
{
    protected override void Apply(RoundPatternBoundsExtensionData data, IReadOnlyList<Transform> objects)
    {
        // The two values use different units: the additional turn is in degrees, the start
        // direction a fraction of a full turn, so 0.25 there means 90 degrees. Both are passed on
        // unconverted.
        var bounds = ObjectAt(objects, data.Id).AddComponent<RoundPatternBounds>();
        bounds.SecondChunkAdditionalDegree = data.AdditionalDegree;
        bounds.StartDirection = data.StartDirection;
    }
}

public sealed partial class TutorialExtension
{
    protected override void Apply(TutorialExtensionData data, IReadOnlyList<Transform> objects)
    {
        var obj = ObjectAt(objects, data.Id);
        // The sphere tutorial lives on the sphere's template and has no target to look up.
        if (data.Type == (int)BaseTutorial.TutorialType.EnergySphere)
        {
            // Only the start progress is taken from the record here. The target index is left
            // unread because it need not name an object for this type.
            TemplateComponent<EnergySphereTutorial>(obj, data.Id).StartProgress = data.StartProgress;
            return;
        }
        // The target is resolved before the component is added, so a lookup that throws leaves no
        // half-filled tutorial on the object.
        var target = ObjectAt(objects, data.TargetObject, "tutorial target");
        var tutorial = obj.AddComponent<Tutorial>();
        tutorial.StartProgress = data.StartProgress;
        tutorial.Type = (BaseTutorial.TutorialType)data.Type;
        tutorial.TargetObject = target;
    }
}

public sealed partial class DifficultyEnemyEnablerExtension
{
    protected override void Apply(DifficultyEnemyEnablerData data, IReadOnlyList<Transform> objects)
    {
        var enabler = TemplateComponent<DifficultyEnemyEnabler>(ObjectAt(objects, data.Id), data.Id);
        enabler.EnableOnDefault = data.EnableOnDefault;
        enabler.EnableOnEasy = data.EnableOnEasy;
        enabler.EnableOnNormal = data.EnableOnNormal;
        enabler.EnableOnHard = data.EnableOnHard;
    }
}

public sealed partial class EnemyExtension
{
    protected override void Apply(EnemyData data, IReadOnlyList<Transform> objects)
    {
        var enemy = TemplateComponent<Enemy>(ObjectAt(objects, data.Id), data.Id);
        enemy.AttentionPercent = data.AttentionPercent;
        enemy.ShootPercent = data.ShootPercent;
        // The states are stored as plain integers and a cast does not check that a number names an
        // enum member, so renumbering these enums changes the meaning of existing chunk files. The
        // after-shoot state uses the idle enum, not the aim-shoot one.
        enemy.IdleState = (EnemyIdleState)data.IdleState;
        enemy.AimShootState = (EnemyAimShootState)data.AimShootState;
        enemy.AfterShootState = (EnemyIdleState)data.AfterShootState;
        enemy.StunTime = data.StunTime;
        enemy.IsKillByGravity = data.KillByGravity;
        // Builds fresh phase objects in record order, so the enemy does not share them with the
        // record; no phases gives an empty array, not null.
        enemy.Phases = data.Phases.Select(p => new EnemyPhase
        {
            AttentionPercent = p.AttentionPercent,
            StartShootPercent = p.StartShootPercent,
            EndShootPercent = p.EndShootPercent,
            ShootDelta = p.ShootDelta,
        }).ToArray();
    }
}

public sealed partial class PathSegmentExtension
{
    protected override void Apply(PathSegmentData data, IReadOnlyList<Transform> objects)
    {
        var obj = ObjectAt(objects, data.Id);
        // ToArray runs the lookups at once, before the segment is added. The result keeps the
        // record's order and any repeated index.
        var enemies = data.LinkedEnemies.Select(i => ObjectAt(objects, i, "linked enemy").GetComponent<Enemy>()).ToArray();
        var segment = obj.AddComponent<PathSegment>();
        segment.SegmentStart = data.SegmentStart;
        segment.SegmentEnd = data.SegmentEnd;
        segment.RestoreTime = data.RestoreTime;
        segment.TimeCurve = data.TimeCurve.ToAnimationCurve();
        segment.LinkedEnemies = enemies;
    }
}

public sealed partial class ExplosiveExtension
{
    protected override void Apply(ExplosiveData data, IReadOnlyList<Transform> objects)
    {
        var explosive = TemplateComponent<Explosive>(ObjectAt(objects, data.Id), data.Id);
        explosive.ExplosionRadius = data.Radius;
        explosive.ExplosionForce = data.Force;
        explosive.NextExplosionDelay = data.Delay;
        explosive.Damage = data.Damage;
        explosive.ParticipateInSequences = data.IsSequence;
    }
}

public sealed partial class RigidbodyExtension
{
    /// <summary>
    /// The exporter compares masses with MassDiffers, and an object without a record here keeps its
    /// template's mass.
    /// </summary>
    protected override void Apply(RigidbodyData data, IReadOnlyList<Transform> objects) =>
        TemplateComponent<Rigidbody>(ObjectAt(objects, data.Id), data.Id).Mass = data.Mass;
}

public sealed partial class ChildTransformLinkExtension
{
    protected override void Apply(ChildTransformLinkData data, IReadOnlyList<Transform> objects)
    {
        var component = TemplateComponent<ChildTransformLink>(ObjectAt(objects, data.Id), data.Id);
        var links = component.Links;
        // The count is checked before any link is written, so a short record changes nothing. With
        // three links, two entries throw, while five entries apply the first three and ignore the
        // rest.
        if (data.Links.Count < links.Length)
            throw new ChunkBuildException(
                $"{BlockName}: object {data.Id} has {links.Length} child links, but the record overrides only {data.Links.Count}");
        // Entries beyond the template's links have nothing to apply to.
        for (var k = 0; k < links.Length; k++)
        {
            // Entries pair with links by position only, so reordering the links in a template
            // redirects the overrides in existing chunks. When link 2 is missing, links 0 and 1
            // have already been changed by the time this throws.
            var link = links[k] ?? throw new ChunkBuildException($"{BlockName}: child link {k} of object {data.Id} is missing");
            data.Links[k].WriteToTransform(link);
        }
    }
}

public sealed partial class AirEnemyMovementExtension
{
    /// <summary>
    /// Counterpart of the factor 100 in ChunkExportConversions.ToHundredths; the two must change
    /// together.
    /// </summary>
    private const float _endPointMultiplier = 100f;

    protected override void Apply(AirEnemyMovementData data, IReadOnlyList<Transform> objects)
    {
        var obj = ObjectAt(objects, data.Id);
        // A movement component already on the object is reused, so applying the record does not
        // give it a second one.
        var movement = obj.GetComponent<AirEnemyMovement>() ?? obj.AddComponent<AirEnemyMovement>();
        // Turns hundredths into units: a stored 250 becomes 2.5. The 16-bit fields limit each
        // coordinate to −327.68 to 327.67.
        movement.EndPoint = new Vector3(data.EndPointX, data.EndPointY, data.EndPointZ) / _endPointMultiplier;
        movement.MovementCurve = data.MovementCurve.ToAnimationCurve();
        movement.Loop = data.Loop;
        movement.StartOnAttention = data.StartOnAttention;
    }
}
