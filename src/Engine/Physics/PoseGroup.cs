using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Scene;

namespace Engine.Physics;

/// <summary>
/// The bone colliders of one ragdoll figure whose moves wait to reach the trees until a query comes near.
/// An animated figure moves every bone every frame, and most queries pass far from most figures. The
/// box around them holds whatever the turns: each shape lies in a sphere about the joint its chain hangs
/// from below the figure's root (the hips), as wide as the chain's offsets and the shape reach. It is
/// worked out again only when the root moves or an offset, scale, parent or shape changes.
/// </summary>
internal sealed class PoseGroup
{
    /// <summary>Slack on the sphere, far above the rounding of the shapes' own world data.</summary>
    private const float Slack = 0.01f;

    public readonly Ragdoll Ragdoll;
    public readonly List<Collider> Pending = new();

    /// <summary>Where the world lists the figure among those with waiting bones; -1 while none waits.</summary>
    public int ListIndex = -1;

    /// <summary>Counts bones put to wait anywhere, so a mask of all their layers knows when to look again.</summary>
    public static int Adds;

    private readonly Transform _root;
    private readonly Action _onPlacement;
    private readonly HashSet<Transform> _watched = new();
    private int _epoch;
    private float _reach;
    private Vector3 _centreMin, _centreMax; // the spheres' centres, in the root's frame
    private bool _boundsKnown, _reachStale;
    private Vector3 _min, _max;
    private int _layers;
    private int _layerStamp;
    private bool _layersKnown;

    public PoseGroup(Ragdoll ragdoll)
    {
        Ragdoll = ragdoll;
        _root = ragdoll.Transform;
        _onPlacement = ReachChanged;
        // Reading the root's matrix for the box leaves it clean, so any later move of it or above it says so.
        _root.WorldChanged += () => _boundsKnown = false;
    }

    /// <summary>An offset, scale, parent or shape below the root changed: every chain is measured again.</summary>
    public void ReachChanged()
    {
        _epoch++;
        _reachStale = true;
        _boundsKnown = false;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Add(Collider c)
    {
        c.DeferredIn = this;
        Pending.Add(c);
        Adds++;
        if (Pending.Count == 1)
        {
            _reachStale = true;
            _boundsKnown = false;
            _layersKnown = false;
        }
        else
        {
            if (_layersKnown) _layers |= 1 << c.Layer;
            if (!_reachStale) Include(c);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Include(Collider c)
    {
        var reach = ReachOf(c);
        var centre = c.ReachCentre;
        if (reach <= _reach && Vector3.Min(_centreMin, centre) == _centreMin && Vector3.Max(_centreMax, centre) == _centreMax) return;
        _reach = MathF.Max(_reach, reach);
        _centreMin = Vector3.Min(_centreMin, centre);
        _centreMax = Vector3.Max(_centreMax, centre);
        _boundsKnown = false;
    }

    /// <summary>Takes the collider off the waiting list (it is refreshed, or it left the world).</summary>
    public void Drop(Collider c)
    {
        c.DeferredIn = null;
        Pending.Remove(c);
    }

    /// <summary>The layers of the waiting colliders, as a mask.</summary>
    public int Layers
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        get
        {
            if (_layersKnown && _layerStamp == SceneObject.LayerChanges) return _layers;
            var layers = 0;
            foreach (var c in Pending) layers |= 1 << c.Layer;
            _layers = layers;
            _layerStamp = SceneObject.LayerChanges;
            _layersKnown = true;
            return layers;
        }
    }

    /// <summary>A world box every waiting collider's shape lies in, as it stands now; false when none can be told.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Bounds(out Vector3 min, out Vector3 max)
    {
        if (!_boundsKnown)
        {
            if (_reachStale)
            {
                _reachStale = false;
                _reach = 0f;
                _centreMin = new Vector3(float.PositiveInfinity);
                _centreMax = new Vector3(float.NegativeInfinity);
                foreach (var c in Pending) Include(c);
            }
            var m = _root.LocalToWorldMatrix;
            // The Frobenius norm bounds how far the root's frame stretches a length; the world scale
            // bounds the radii and heights the shapes take from it.
            var stretch = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13 + m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23 +
                                     m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33);
            var s = Vector3.Abs(_root.LossyScale);
            stretch = MathF.Max(stretch, MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
            // The box of the centres carried into the world, grown by the widest sphere.
            var mid = Vector3.Transform((_centreMin + _centreMax) * 0.5f, m);
            var h = (_centreMax - _centreMin) * 0.5f;
            var half = new Vector3(
                MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
                MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
                MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
            var r = half * 1.001f + new Vector3(stretch * _reach * 1.001f + Slack);
            _min = mid - r;
            _max = mid + r;
            _boundsKnown = true;
        }
        min = _min;
        max = _max;
        return Rigidbody.IsFinite(_min) && Rigidbody.IsFinite(_max);
    }

    // How far the collider's shape can lie from the joint below the root it hangs from (that joint's
    // place in the root's frame goes to ReachCentre), in the root's units: each bone up the chain
    // stretches what is below by its largest scale and adds its offset, whatever it is turned to.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float ReachOf(Collider c)
    {
        if (c.Pose == this && c.ReachEpoch == _epoch) return c.ChainReach;
        var reach = c.LocalReach;
        var centre = Vector3.Zero;
        for (var t = c.Transform; t != _root; t = t.Parent)
        {
            if (t == null) { reach = float.PositiveInfinity; break; }
            if (_watched.Add(t)) t.PlacementChanged += _onPlacement;
            var s = Vector3.Abs(t.LocalScale);
            reach *= MathF.Max(s.X, MathF.Max(s.Y, s.Z));
            if (t.Parent == _root) { centre = t.LocalPosition; break; }
            reach += t.LocalPosition.Length();
        }
        if (float.IsNaN(reach) || !Rigidbody.IsFinite(centre)) reach = float.PositiveInfinity;
        c.Pose = this;
        c.ReachEpoch = _epoch;
        c.ChainReach = reach;
        c.ReachCentre = centre;
        return reach;
    }

    /// <summary>Forgets the waiting colliders without refreshing them (the world is being cleared).</summary>
    public void Clear()
    {
        foreach (var c in Pending) c.DeferredIn = null;
        Pending.Clear();
        ListIndex = -1;
    }
}
