using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Engine.Physics;

/// <summary>
/// A bounding-volume tree of colliders that grows and shrinks one leaf at a time, kept balanced by
/// rotations. Leaves may hold a box fattened by a margin, so small moves need no update.
/// </summary>
internal sealed class AabbTree
{
    private const int Null = -1;

    private struct Node
    {
        public Vector3 Min, Max;
        public int Parent, Left, Right, Height;
        public Collider? Item;
        public readonly bool IsLeaf => Left == Null;
    }

    private Node[] _nodes = new Node[64];
    private int _root = Null;
    private int _free = Null;
    private int _used;

    public AabbTree(float margin) => Margin = margin;

    /// <summary>How far each leaf's box reaches past its collider's box.</summary>
    public float Margin { get; }

    public int Count { get; private set; }

    public void Clear()
    {
        _root = Null;
        _free = Null;
        _used = 0;
        Count = 0;
        InsertsSinceRebuild = 0;
        _anyLayers = 0;
        Array.Clear(_nodes);
        _flatValid = false;
        Array.Clear(_flatItems);
        _quadCount = 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int Insert(Collider item, Vector3 min, Vector3 max)
    {
        var leaf = Allocate();
        ref var n = ref _nodes[leaf];
        n.Min = min - new Vector3(Margin);
        n.Max = max + new Vector3(Margin);
        n.Item = item;
        n.Height = 0;
        _anyLayers |= 1 << item.Layer;
        InsertLeaf(leaf);
        Count++;
        InsertsSinceRebuild++;
        return leaf;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Remove(int leaf)
    {
        RemoveLeaf(leaf);
        Release(leaf);
        Count--;
    }

    /// <summary>Moves a leaf when its collider's box left the fattened one; true when it was moved.</summary>
    public bool Update(int leaf, Vector3 min, Vector3 max) => Update(leaf, min, max, Vector3.Zero);

    /// <summary>
    /// As <see cref="Update(int, Vector3, Vector3)"/>; a moved leaf's box also reaches a few of the last
    /// move's displacements ahead, so a body falling or flying on is not taken out and put back every step.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Update(int leaf, Vector3 min, Vector3 max, Vector3 displacement)
    {
        ref var n = ref _nodes[leaf];
        if (Margin > 0f && Contains(n.Min, n.Max, min, max)) return false;
        RemoveLeaf(leaf);
        n = ref _nodes[leaf];
        var ahead = Margin > 0f && Rigidbody.IsFinite(displacement) ? displacement * LookAhead : Vector3.Zero;
        n.Min = min - new Vector3(Margin) + Vector3.Min(ahead, Vector3.Zero);
        n.Max = max + new Vector3(Margin) + Vector3.Max(ahead, Vector3.Zero);
        InsertLeaf(leaf);
        return true;
    }

    /// <summary>How many steps of its last move a moved leaf's box reaches ahead.</summary>
    private const float LookAhead = 4f;

    public Collider ItemAt(int leaf) => _nodes[leaf].Item!;

    /// <summary>Leaves inserted one by one since the tree was last built as a whole.</summary>
    public int InsertsSinceRebuild { get; private set; }

    /// <summary>
    /// Rebuilds the inner nodes top down by surface area, keeping every leaf where it is. Inserting a
    /// level's colliders one by one makes a fair tree; this makes a good one.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Rebuild()
    {
        InsertsSinceRebuild = 0;
        if (_root == Null || _nodes[_root].IsLeaf) return;
        var leaves = new int[Count];
        var n = 0;
        var stack = new Stack<int>();
        stack.Push(_root);
        while (stack.Count > 0)
        {
            var index = stack.Pop();
            if (_nodes[index].IsLeaf) { leaves[n++] = index; continue; }
            stack.Push(_nodes[index].Left);
            stack.Push(_nodes[index].Right);
            Release(index);
        }
        _root = BuildRange(leaves, 0, n);
        _nodes[_root].Parent = Null;
        _flatValid = false;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int BuildRange(int[] leaves, int start, int count)
    {
        if (count == 1) return leaves[start];
        Vector3 cMin = new(float.PositiveInfinity), cMax = new(float.NegativeInfinity);
        for (var i = start; i < start + count; i++)
        {
            var c = Centre(leaves[i]);
            cMin = Vector3.Min(cMin, c);
            cMax = Vector3.Max(cMax, c);
        }
        var extent = cMax - cMin;
        var axis = extent.X >= extent.Y && extent.X >= extent.Z ? 0 : extent.Y >= extent.Z ? 1 : 2;
        var mid = -1;
        if (extent[axis] > 1e-6f)
        {
            // Binned surface-area split along the widest axis of the centres.
            const int bins = 16;
            Span<int> binCount = stackalloc int[bins];
            Span<Vector3> binMin = stackalloc Vector3[bins];
            Span<Vector3> binMax = stackalloc Vector3[bins];
            for (var b = 0; b < bins; b++) { binMin[b] = new Vector3(float.PositiveInfinity); binMax[b] = new Vector3(float.NegativeInfinity); }
            var scale = bins / extent[axis] * 0.9999f;
            for (var i = start; i < start + count; i++)
            {
                var b = (int)((Centre(leaves[i])[axis] - cMin[axis]) * scale);
                binCount[b]++;
                binMin[b] = Vector3.Min(binMin[b], _nodes[leaves[i]].Min);
                binMax[b] = Vector3.Max(binMax[b], _nodes[leaves[i]].Max);
            }
            Span<float> leftCost = stackalloc float[bins];
            Vector3 lMin = new(float.PositiveInfinity), lMax = new(float.NegativeInfinity);
            var ln = 0;
            for (var b = 0; b < bins - 1; b++)
            {
                ln += binCount[b];
                lMin = Vector3.Min(lMin, binMin[b]);
                lMax = Vector3.Max(lMax, binMax[b]);
                leftCost[b] = ln == 0 ? 0f : Area(lMin, lMax) * ln;
            }
            Vector3 rMin = new(float.PositiveInfinity), rMax = new(float.NegativeInfinity);
            var rn = 0;
            var bestCost = float.PositiveInfinity;
            var bestBin = -1;
            for (var b = bins - 1; b > 0; b--)
            {
                rn += binCount[b];
                rMin = Vector3.Min(rMin, binMin[b]);
                rMax = Vector3.Max(rMax, binMax[b]);
                var left = count - rn;
                if (left == 0 || rn == 0) continue;
                var cost = leftCost[b - 1] + Area(rMin, rMax) * rn;
                if (cost < bestCost) { bestCost = cost; bestBin = b; }
            }
            if (bestBin > 0)
            {
                // Partition in place: bins below the split to the front.
                var lo = start;
                var hi = start + count - 1;
                while (lo <= hi)
                {
                    var b = (int)((Centre(leaves[lo])[axis] - cMin[axis]) * scale);
                    if (b < bestBin) lo++;
                    else { (leaves[lo], leaves[hi]) = (leaves[hi], leaves[lo]); hi--; }
                }
                mid = lo - start;
                if (mid == 0 || mid == count) mid = -1;
            }
        }
        if (mid < 0)
        {
            Array.Sort(leaves, start, count, Comparer<int>.Create((a, b) => Centre(a)[axis].CompareTo(Centre(b)[axis])));
            mid = count / 2;
        }
        var leftChild = BuildRange(leaves, start, mid);
        var rightChild = BuildRange(leaves, start + mid, count - mid);
        var node = Allocate();
        ref var n = ref _nodes[node];
        n.Left = leftChild;
        n.Right = rightChild;
        n.Min = Vector3.Min(_nodes[leftChild].Min, _nodes[rightChild].Min);
        n.Max = Vector3.Max(_nodes[leftChild].Max, _nodes[rightChild].Max);
        n.Height = 1 + Math.Max(_nodes[leftChild].Height, _nodes[rightChild].Height);
        _nodes[leftChild].Parent = node;
        _nodes[rightChild].Parent = node;
        return node;
    }

    private Vector3 Centre(int leaf) => (_nodes[leaf].Min + _nodes[leaf].Max) * 0.5f;

    /// <summary>Visits the leaves whose box the ray segment meets; the visitor may shorten the segment.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Raycast<TVisitor>(Vector3 origin, Vector3 direction, ref float maxDistance, ref TVisitor visitor)
        where TVisitor : struct, IRayVisitor => Raycast(origin, direction, ref maxDistance, ref visitor, PhysicsWorld.AllLayers);

    /// <summary>As the other overload, passing over every part of the tree that holds no collider on the mask's layers.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Raycast<TVisitor>(Vector3 origin, Vector3 direction, ref float maxDistance, ref TVisitor visitor, int layerMask)
        where TVisitor : struct, IRayVisitor
    {
        if (_root == Null || (_anyLayers & layerMask) == 0) return;
        if (_flatValid && (_quads[_quadRoot].Layers.GetElement(0) & layerMask) == 0) return;
        var inv = Inverse(direction);
        var ox = Vector128.Create(origin.X);
        var oy = Vector128.Create(origin.Y);
        var oz = Vector128.Create(origin.Z);
        var ix = Vector128.Create(inv.X);
        var iy = Vector128.Create(inv.Y);
        var iz = Vector128.Create(inv.Z);
        if (!_flatValid)
        {
            // A ray that misses the whole tree leaves it unflattened: trees of moving things change every step.
            ref var r = ref _nodes[_root];
            var rx1 = (Vector128.Create(r.Min.X) - ox) * ix;
            var rx2 = (Vector128.Create(r.Max.X) - ox) * ix;
            var ry1 = (Vector128.Create(r.Min.Y) - oy) * iy;
            var ry2 = (Vector128.Create(r.Max.Y) - oy) * iy;
            var rz1 = (Vector128.Create(r.Min.Z) - oz) * iz;
            var rz2 = (Vector128.Create(r.Max.Z) - oz) * iz;
            var rLo = Vector128.MaxNative(Vector128.MaxNative(Vector128.MinNative(rx1, rx2), Vector128.MinNative(ry1, ry2)),
                Vector128.MaxNative(Vector128.MinNative(rz1, rz2), Vector128<float>.Zero));
            var rHi = Vector128.MinNative(Vector128.MinNative(Vector128.MaxNative(rx1, rx2), Vector128.MaxNative(ry1, ry2)),
                Vector128.MinNative(Vector128.MaxNative(rz1, rz2), Vector128.Create(maxDistance)));
            if ((Vector128.LessThanOrEqual(rLo, rHi).ExtractMostSignificantBits() & 1u) == 0) return;
            Flatten();
        }
        var quads = _quads;
        // Shared buffers: queries run on the main thread and never inside one another. Each entry keeps
        // the distance at which the ray enters its box, so a box pushed before a nearer hit is dropped unopened.
        var stack = _rayStack;
        var enter = _rayEnter;
        var top = 0;
        stack[top] = _quadRoot;
        enter[top++] = 0f;
        var mask = Vector128.Create(layerMask);
        Span<int> order = stackalloc int[4];
        Span<float> near = stackalloc float[4];
        while (top > 0)
        {
            top--;
            if (enter[top] > maxDistance) continue;
            var entry = stack[top];
            if (entry < 0)
            {
                visitor.Visit(_flatItems[~entry].Item!, ref maxDistance);
                continue;
            }
            ref var q = ref quads[entry];
            // Four slab tests at once.
            var x1 = (q.MinX - ox) * ix;
            var x2 = (q.MaxX - ox) * ix;
            var y1 = (q.MinY - oy) * iy;
            var y2 = (q.MaxY - oy) * iy;
            var z1 = (q.MinZ - oz) * iz;
            var z2 = (q.MaxZ - oz) * iz;
            var lo = Vector128.MaxNative(Vector128.MaxNative(Vector128.MinNative(x1, x2), Vector128.MinNative(y1, y2)),
                Vector128.MaxNative(Vector128.MinNative(z1, z2), Vector128<float>.Zero));
            var hi = Vector128.MinNative(Vector128.MinNative(Vector128.MaxNative(x1, x2), Vector128.MaxNative(y1, y2)),
                Vector128.MinNative(Vector128.MaxNative(z1, z2), Vector128.Create(maxDistance)));
            var hits = Vector128.LessThanOrEqual(lo, hi).ExtractMostSignificantBits() & q.Used &
                       ~Vector128.Equals(q.Layers & mask, Vector128<int>.Zero).ExtractMostSignificantBits();
            if (hits == 0) continue;
            // Nearest child last on the stack.
            var n = 0;
            for (var k = 0; k < 4; k++)
            {
                if ((hits & (1u << k)) == 0) continue;
                var t = lo.GetElement(k);
                var at = n++;
                while (at > 0 && near[at - 1] < t) { near[at] = near[at - 1]; order[at] = order[at - 1]; at--; }
                near[at] = t;
                order[at] = k;
            }
            if (top + n > stack.Length) { Array.Resize(ref _rayStack, stack.Length * 2); Array.Resize(ref _rayEnter, stack.Length * 2); stack = _rayStack; enter = _rayEnter; }
            for (var k = 0; k < n; k++)
            {
                stack[top] = q.Child(order[k]);
                enter[top++] = near[k];
            }
        }
    }

    // Ray casts walk a copy of the tree with four children a node, their boxes side by side for
    // four slab tests at once; it is made again after any change to the tree.
    private struct Quad
    {
        public Vector128<float> MinX, MinY, MinZ, MaxX, MaxY, MaxZ;
        public Vector128<int> Layers; // each child's layers, as a mask of every collider below it
        public int C0, C1, C2, C3; // a quad's index, or the complement of an item's index
        public uint Used;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public readonly int Child(int k) => k switch { 0 => C0, 1 => C1, 2 => C2, _ => C3 };

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static ref float Lane(ref Vector128<float> v, int k) =>
            ref Unsafe.Add(ref Unsafe.As<Vector128<float>, float>(ref v), k);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Set(int k, Vector3 min, Vector3 max, int child, int layers)
        {
            Unsafe.Add(ref Unsafe.As<Vector128<int>, int>(ref Layers), k) = layers;
            // Written in place: a quad copy is made for every change of the tree, so this is a hot path.
            Lane(ref MinX, k) = min.X;
            Lane(ref MinY, k) = min.Y;
            Lane(ref MinZ, k) = min.Z;
            Lane(ref MaxX, k) = max.X;
            Lane(ref MaxY, k) = max.Y;
            Lane(ref MaxZ, k) = max.Z;
            switch (k)
            {
                case 0: C0 = child; break;
                case 1: C1 = child; break;
                case 2: C2 = child; break;
                default: C3 = child; break;
            }
            Used |= 1u << k;
        }
    }

    /// <summary>A collider in the tree moved to the layer: the flat copy's layer masks are out of date.</summary>
    public void LayersChanged(int layer)
    {
        _flatValid = false;
        _anyLayers |= 1 << layer;
    }

    // Every layer a collider in the tree was ever on since it was cleared: a tree none of whose layers a ray looks for is passed over.
    private int _anyLayers;

    /// <summary>
    /// As <see cref="Raycast{TVisitor}(Vector3, Vector3, ref float, ref TVisitor, int)"/>, walking the tree itself rather than its
    /// flat copy: for a tree whose leaves move between one cast and the next, so a copy would be made for nearly every cast.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void RaycastNodes<TVisitor>(Vector3 origin, Vector3 direction, ref float maxDistance, ref TVisitor visitor, int layerMask)
        where TVisitor : struct, IRayVisitor
    {
        if (_root == Null || (_anyLayers & layerMask) == 0) return;
        var inv = Inverse(direction);
        if (!Enters(_root, origin, inv, maxDistance, out var first)) return;
        var stack = _rayStack;
        var enter = _rayEnter;
        var top = 0;
        stack[top] = _root;
        enter[top++] = first;
        while (top > 0)
        {
            top--;
            if (enter[top] > maxDistance) continue;
            ref var n = ref _nodes[stack[top]];
            if (n.IsLeaf)
            {
                visitor.Visit(n.Item!, ref maxDistance);
                continue;
            }
            var left = Enters(n.Left, origin, inv, maxDistance, out var tLeft);
            var right = Enters(n.Right, origin, inv, maxDistance, out var tRight);
            if (top + 2 > stack.Length) { Array.Resize(ref _rayStack, stack.Length * 2); Array.Resize(ref _rayEnter, stack.Length * 2); stack = _rayStack; enter = _rayEnter; }
            // The nearer child last on the stack.
            if (left && right && tLeft <= tRight)
            {
                stack[top] = n.Right;
                enter[top++] = tRight;
                right = false;
            }
            if (left)
            {
                stack[top] = n.Left;
                enter[top++] = tLeft;
            }
            if (right)
            {
                stack[top] = n.Right;
                enter[top++] = tRight;
            }
        }
    }

    // Whether the ray meets a node's box within the distance, and where it enters it.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Enters(int node, Vector3 origin, Vector3 inv, float maxDistance, out float enter)
    {
        ref var n = ref _nodes[node];
        enter = RaySpan(n.Min, n.Max, origin, inv, maxDistance, out var exit);
        return enter <= exit;
    }

    /// <summary>Where a ray, cut at the distance, enters and leaves a box (slab times; it misses when enter exceeds exit).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float RaySpan(Vector3 min, Vector3 max, Vector3 origin, Vector3 inv, float maxDistance, out float exit)
    {
        var t1 = (min - origin) * inv;
        var t2 = (max - origin) * inv;
        var lo = Vector3.Min(t1, t2);
        var hi = Vector3.Max(t1, t2);
        exit = MathF.Min(MathF.Min(hi.X, hi.Y), MathF.Min(hi.Z, maxDistance));
        return MathF.Max(MathF.Max(lo.X, lo.Y), MathF.Max(lo.Z, 0f));
    }

    private int[] _rayStack = new int[64];
    private readonly int[] _overlapStack = new int[64];
    private int[] _quadStack = new int[64];
    private float[] _rayEnter = new float[64];
    private Quad[] _quads = new Quad[16];
    private FlatItem[] _flatItems = new FlatItem[32];
    private bool _flatValid;
    private int _quadCount, _flatItemCount, _quadRoot;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Flatten()
    {
        _quadCount = 0;
        _flatItemCount = 0;
        if (_flatItems.Length < Count) Array.Resize(ref _flatItems, Math.Max(Count, _flatItems.Length * 2));
        // The root stands as the one child of a first quad, so a leaf root needs no special case.
        _quadRoot = NewQuad();
        var top = EmitChild(_root, out var layers); // may grow the quads
        _quads[_quadRoot].Set(0, _nodes[_root].Min, _nodes[_root].Max, top, layers);
        Array.Clear(_flatItems, _flatItemCount, _flatItems.Length - _flatItemCount);
        _flatValid = true;
    }

    private int NewQuad()
    {
        if (_quadCount == _quads.Length) Array.Resize(ref _quads, _quads.Length * 2);
        _quads[_quadCount] = default;
        return _quadCount++;
    }

    // An item of the copy: a struct, so storing a collider in the array needs no check of its type.
    private struct FlatItem
    {
        public Collider? Item;
    }

    // A leaf becomes an item; an inner node a quad of its children, or of its grandchildren where those are inner.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int EmitChild(int node, out int layers)
    {
        ref var n = ref _nodes[node];
        if (n.IsLeaf)
        {
            _flatItems[_flatItemCount].Item = n.Item;
            layers = 1 << n.Item!.Layer;
            return ~_flatItemCount++;
        }
        var left = n.Left;
        var right = n.Right;
        var quad = NewQuad();
        var k = 0;
        layers = EmitSide(quad, left, ref k);
        layers |= EmitSide(quad, right, ref k);
        return quad;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int EmitSide(int quad, int child, ref int k)
    {
        ref var c = ref _nodes[child];
        if (c.IsLeaf) return EmitKid(quad, k++, child);
        var left = c.Left;
        var right = c.Right;
        var layers = EmitKid(quad, k++, left);
        return layers | EmitKid(quad, k++, right);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    // The layers of every collider below the child.
    private int EmitKid(int quad, int k, int child)
    {
        var min = _nodes[child].Min;
        var max = _nodes[child].Max;
        var emitted = EmitChild(child, out var below); // may grow the quads
        _quads[quad].Set(k, min, max, emitted, below);
        return below;
    }

    /// <summary>Visits the leaves whose box overlaps the box.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Overlap<TVisitor>(Vector3 min, Vector3 max, ref TVisitor visitor) where TVisitor : struct, IBoxVisitor
    {
        if (_root == Null) return;
        if (_flatValid) { OverlapQuads(min, max, ref visitor); return; }
        // A shared buffer, as for ray casts: a fresh stack would be cleared on every one of the many calls a step makes.
        var stack = _overlapStack;
        var top = 0;
        stack[top++] = _root;
        while (top > 0)
        {
            var index = stack[--top];
            ref var n = ref _nodes[index];
            if (!Overlaps(n.Min, n.Max, min, max)) continue;
            if (n.IsLeaf)
            {
                if (!visitor.Visit(n.Item!)) return;
                continue;
            }
            if (top + 2 > stack.Length) { OverlapDeep(index, min, max, ref visitor); continue; }
            stack[top++] = n.Left;
            stack[top++] = n.Right;
        }
    }

    // The same walk over the four-wide copy, while it is current: four box tests at once and half the
    // levels. Children go on the stack first to last, so leaves come out in the order of the walk above.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void OverlapQuads<TVisitor>(Vector3 min, Vector3 max, ref TVisitor visitor) where TVisitor : struct, IBoxVisitor
    {
        var quads = _quads;
        var items = _flatItems;
        var minX = Vector128.Create(min.X);
        var minY = Vector128.Create(min.Y);
        var minZ = Vector128.Create(min.Z);
        var maxX = Vector128.Create(max.X);
        var maxY = Vector128.Create(max.Y);
        var maxZ = Vector128.Create(max.Z);
        var stack = _quadStack;
        var top = 0;
        stack[top++] = _quadRoot;
        while (top > 0)
        {
            var entry = stack[--top];
            if (entry < 0)
            {
                if (!visitor.Visit(items[~entry].Item!)) return;
                continue;
            }
            ref var q = ref quads[entry];
            var inside = Vector128.LessThanOrEqual(q.MinX, maxX) & Vector128.GreaterThanOrEqual(q.MaxX, minX) &
                         Vector128.LessThanOrEqual(q.MinY, maxY) & Vector128.GreaterThanOrEqual(q.MaxY, minY) &
                         Vector128.LessThanOrEqual(q.MinZ, maxZ) & Vector128.GreaterThanOrEqual(q.MaxZ, minZ);
            var hits = inside.ExtractMostSignificantBits() & q.Used;
            if (hits == 0) continue;
            if (top + 4 > stack.Length) { Array.Resize(ref _quadStack, stack.Length * 2); stack = _quadStack; }
            if ((hits & 1u) != 0) stack[top++] = q.C0;
            if ((hits & 2u) != 0) stack[top++] = q.C1;
            if ((hits & 4u) != 0) stack[top++] = q.C2;
            if ((hits & 8u) != 0) stack[top++] = q.C3;
        }
    }

    // A tree deeper than the overlap stack (never for a balanced one) is still searched, by recursion.
    private bool OverlapDeep<TVisitor>(int index, Vector3 min, Vector3 max, ref TVisitor visitor) where TVisitor : struct, IBoxVisitor
    {
        ref var n = ref _nodes[index];
        if (!Overlaps(n.Min, n.Max, min, max)) return true;
        if (n.IsLeaf) return visitor.Visit(n.Item!);
        return OverlapDeep(n.Left, min, max, ref visitor) && OverlapDeep(n.Right, min, max, ref visitor);
    }

    // A zero component becomes a tiny one, so a ray along a face plane gives huge slab times, never NaN.
    internal static Vector3 Inverse(Vector3 d) => new(1f / Tiny(d.X), 1f / Tiny(d.Y), 1f / Tiny(d.Z));

    private static float Tiny(float v) => MathF.Abs(v) < 1e-20f ? (v < 0f ? -1e-20f : 1e-20f) : v;

    internal static bool Overlaps(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax) =>
        aMin.X <= bMax.X && aMax.X >= bMin.X && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;

    private static bool Contains(Vector3 outerMin, Vector3 outerMax, Vector3 min, Vector3 max) =>
        outerMin.X <= min.X && outerMin.Y <= min.Y && outerMin.Z <= min.Z && outerMax.X >= max.X && outerMax.Y >= max.Y && outerMax.Z >= max.Z;

    private static float Area(Vector3 min, Vector3 max)
    {
        var d = max - min;
        return 2f * (d.X * d.Y + d.Y * d.Z + d.Z * d.X);
    }

    private int Allocate()
    {
        if (_free != Null)
        {
            var index = _free;
            _free = _nodes[index].Parent;
            _nodes[index] = new Node { Parent = Null, Left = Null, Right = Null };
            return index;
        }
        if (_used == _nodes.Length) Array.Resize(ref _nodes, _nodes.Length * 2);
        _nodes[_used] = new Node { Parent = Null, Left = Null, Right = Null };
        return _used++;
    }

    private void Release(int index)
    {
        _nodes[index] = new Node { Parent = _free, Left = Null, Right = Null, Height = -1 };
        _free = index;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void InsertLeaf(int leaf)
    {
        _flatValid = false;
        if (_root == Null)
        {
            _root = leaf;
            _nodes[leaf].Parent = Null;
            return;
        }
        var lMin = _nodes[leaf].Min;
        var lMax = _nodes[leaf].Max;
        // Walk down where the surface area grows least.
        var index = _root;
        while (!_nodes[index].IsLeaf)
        {
            ref var n = ref _nodes[index];
            var area = Area(n.Min, n.Max);
            var combined = Area(Vector3.Min(n.Min, lMin), Vector3.Max(n.Max, lMax));
            var cost = 2f * combined;
            var inherit = 2f * (combined - area);
            var costL = ChildCost(n.Left, lMin, lMax) + inherit;
            var costR = ChildCost(n.Right, lMin, lMax) + inherit;
            if (cost < costL && cost < costR) break;
            index = costL < costR ? n.Left : n.Right;
        }

        var sibling = index;
        var oldParent = _nodes[sibling].Parent;
        var parent = Allocate();
        ref var p = ref _nodes[parent];
        p.Parent = oldParent;
        p.Min = Vector3.Min(lMin, _nodes[sibling].Min);
        p.Max = Vector3.Max(lMax, _nodes[sibling].Max);
        p.Height = _nodes[sibling].Height + 1;
        p.Left = sibling;
        p.Right = leaf;
        _nodes[sibling].Parent = parent;
        _nodes[leaf].Parent = parent;
        if (oldParent == Null) _root = parent;
        else if (_nodes[oldParent].Left == sibling) _nodes[oldParent].Left = parent;
        else _nodes[oldParent].Right = parent;

        Refit(_nodes[leaf].Parent);
    }

    private float ChildCost(int child, Vector3 lMin, Vector3 lMax)
    {
        ref var c = ref _nodes[child];
        var area = Area(Vector3.Min(c.Min, lMin), Vector3.Max(c.Max, lMax));
        return c.IsLeaf ? area : area - Area(c.Min, c.Max);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RemoveLeaf(int leaf)
    {
        _flatValid = false;
        if (leaf == _root)
        {
            _root = Null;
            return;
        }
        var parent = _nodes[leaf].Parent;
        var grand = _nodes[parent].Parent;
        var sibling = _nodes[parent].Left == leaf ? _nodes[parent].Right : _nodes[parent].Left;
        if (grand != Null)
        {
            if (_nodes[grand].Left == parent) _nodes[grand].Left = sibling;
            else _nodes[grand].Right = sibling;
            _nodes[sibling].Parent = grand;
            Release(parent);
            Refit(grand);
        }
        else
        {
            _root = sibling;
            _nodes[sibling].Parent = Null;
            Release(parent);
        }
        _nodes[leaf].Parent = Null;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Refit(int index)
    {
        while (index != Null)
        {
            index = Balance(index);
            ref var n = ref _nodes[index];
            ref var l = ref _nodes[n.Left];
            ref var r = ref _nodes[n.Right];
            n.Height = 1 + Math.Max(l.Height, r.Height);
            n.Min = Vector3.Min(l.Min, r.Min);
            n.Max = Vector3.Max(l.Max, r.Max);
            index = n.Parent;
        }
    }

    // One rotation that lifts the taller grandchild when the subtree leans by more than one level.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Balance(int a)
    {
        ref var na = ref _nodes[a];
        if (na.IsLeaf || na.Height < 2) return a;
        var b = na.Left;
        var c = na.Right;
        var balance = _nodes[c].Height - _nodes[b].Height;
        if (balance > 1) return Rotate(a, c, b, rightHeavy: true);
        if (balance < -1) return Rotate(a, b, c, rightHeavy: false);
        return a;
    }

    // Lifts child up over a; other is a's remaining child.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Rotate(int a, int up, int other, bool rightHeavy)
    {
        ref var na = ref _nodes[a];
        ref var nu = ref _nodes[up];
        var f = nu.Left;
        var g = nu.Right;
        nu.Left = a;
        nu.Parent = na.Parent;
        na.Parent = up;
        if (nu.Parent != Null)
        {
            if (_nodes[nu.Parent].Left == a) _nodes[nu.Parent].Left = up;
            else _nodes[nu.Parent].Right = up;
        }
        else _root = up;

        var (keep, give) = _nodes[f].Height > _nodes[g].Height ? (f, g) : (g, f);
        nu.Right = keep;
        if (rightHeavy) na.Right = give;
        else na.Left = give;
        _nodes[give].Parent = a;
        na.Min = Vector3.Min(_nodes[other].Min, _nodes[give].Min);
        na.Max = Vector3.Max(_nodes[other].Max, _nodes[give].Max);
        na.Height = 1 + Math.Max(_nodes[other].Height, _nodes[give].Height);
        nu.Min = Vector3.Min(na.Min, _nodes[keep].Min);
        nu.Max = Vector3.Max(na.Max, _nodes[keep].Max);
        nu.Height = 1 + Math.Max(na.Height, _nodes[keep].Height);
        return up;
    }
}

/// <summary>Called for each leaf a ray reaches; it may shorten the ray to prune the rest.</summary>
internal interface IRayVisitor
{
    void Visit(Collider collider, ref float maxDistance);
}

/// <summary>Called for each leaf a box reaches; false stops the search.</summary>
internal interface IBoxVisitor
{
    bool Visit(Collider collider);
}
