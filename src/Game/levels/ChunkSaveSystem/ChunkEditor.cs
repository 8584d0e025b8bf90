using Engine;
using Engine.Resources;
using Engine.Scene;

namespace ChunkSaveSystem;

/// <summary>Builds chunks: turns a chunk file into live scene objects under a parent.</summary>
public sealed class ChunkEditor : Component
{
    /// <summary>
    /// Reads the whole chunk file, then creates its objects under <paramref name="root"/>, links and places
    /// them and applies the ten component blocks; returns object 0. A chunk that cannot be read or built is
    /// reported with its name, leaves nothing behind in the scene and gives null.
    /// </summary>
    public static SceneObject? InstantiateChunk(TextAsset? asset, Transform? root)
    {
        if (asset == null)
        {
            Log.Error("Chunk cannot be built: the chunk asset is missing");
            return null;
        }
        var read = ChunkReader.Read(asset.Name, asset.Bytes);
        if (read.Chunk == null) return null;

        var chunk = read.Chunk;
        var error = Check(chunk);
        if (error != null) return Fail(asset.Name, error);

        var created = new List<SceneObject>(chunk.Objects.Count);
        try
        {
            var objects = CreateObjects(chunk, root, created);
            ApplyParents(chunk, objects);
            foreach (var data in chunk.Objects) data.GetTransformData(objects[data.Id]);
            foreach (var block in chunk.Blocks) block.WriteToTransforms(objects);
            // Queries read colliders at their transforms' current places, so the chunk is hit where it stands now.
            return objects[0].SceneObject;
        }
        catch (Exception e)
        {
            // Nothing half-built stays in the level: every object made for this chunk goes again.
            foreach (var obj in created)
                if (!obj.IsDestroyed) SceneObject.DestroyImmediate(obj);
            return Fail(asset.Name, e is ChunkBuildException ? e.Message : $"{e.GetType().Name}: {e.Message}");
        }
    }

    private static SceneObject? Fail(string chunkName, string reason)
    {
        Log.Error($"Chunk \"{chunkName}\" cannot be built: {reason}");
        return null;
    }

    // What can be known from the records alone is checked before anything is created.
    private static string? Check(ChunkFile chunk)
    {
        var count = chunk.Objects.Count;
        if (count == 0) return "the chunk has no objects";
        foreach (var data in chunk.Objects)
            if (data.Id >= count) return $"an object record places object {data.Id}, but the chunk has {count} objects";
        foreach (var link in chunk.Hierarchy)
            if (link.Id >= count || link.ParentId >= count)
                return $"the parent link {link.Id} -> {link.ParentId} names an object outside the chunk's {count} objects";

        var parents = FinalParents(chunk);
        if (parents[0] >= 0) return $"object 0 is the chunk's root and cannot hang under object {parents[0]}";
        var treeError = CheckTree(parents);
        if (treeError != null) return treeError;

        if (GlobalSettings.GetChunkPrefabConfig() == null)
            foreach (var data in chunk.Objects)
                if (data.PrefabId != 0) return $"object {data.Id} needs template {data.PrefabId}, but no chunk template configuration is registered";
        return null;
    }

    /// <summary>Deepest chain of parent links a chunk may hold below its root; authored chunks stay far below it.</summary>
    public const int MaxDepth = 64;

    // One walk up each chain, each object visited once: an object that reaches itself by going up its
    // parents would never hang under the root, and a chain deeper than the cap is refused (the scene's
    // tree walks recurse). Objects whose chain ends elsewhere than at object 0 will hang under it.
    private static string? CheckTree(int[] parents)
    {
        const int unknown = 0, onChain = -1;
        var count = parents.Length;
        var depth = new int[count];
        depth[0] = 1;
        var chain = new List<int>();
        var loopMember = int.MaxValue;
        for (var i = 0; i < count; i++)
        {
            if (depth[i] != unknown) continue;
            chain.Clear();
            var p = i;
            while (p >= 0 && depth[p] == unknown)
            {
                depth[p] = onChain;
                chain.Add(p);
                p = parents[p];
            }
            if (p >= 0 && depth[p] == onChain)
            {
                // The chain came back on itself: its members from p on are the loop.
                for (var k = chain.IndexOf(p); k < chain.Count; k++) loopMember = Math.Min(loopMember, chain[k]);
                foreach (var member in chain) depth[member] = 1;
                continue;
            }
            var d = p < 0 ? 1 : depth[p];
            for (var k = chain.Count - 1; k >= 0; k--) depth[chain[k]] = ++d;
        }
        if (loopMember != int.MaxValue) return $"object {loopMember} is its own ancestor through the parent links";
        for (var i = 0; i < count; i++)
            if (depth[i] - 1 > MaxDepth) return $"object {i} hangs {depth[i] - 1} links below the root, deeper than the {MaxDepth} a chunk may nest";
        return null;
    }

    /// <summary>Each object's parent after all links, -1 for the root; a child named twice takes the later link.</summary>
    private static int[] FinalParents(ChunkFile chunk)
    {
        var parents = new int[chunk.Objects.Count];
        // A plain loop: a query over integers would be compiled on the spot at the first chunk's build.
        for (var i = 0; i < parents.Length; i++) parents[i] = -1;
        foreach (var link in chunk.Hierarchy) parents[link.Id] = link.ParentId;
        return parents;
    }

    private static List<Transform> CreateObjects(ChunkFile chunk, Transform? root, List<SceneObject> created)
    {
        var config = GlobalSettings.GetChunkPrefabConfig();
        var objects = new List<Transform>(chunk.Objects.Count);
        for (var i = 0; i < chunk.Objects.Count; i++)
        {
            var data = chunk.Objects[i];
            SceneObject obj;
            // An id the configuration does not list gives an empty object, as id 0 does.
            if (data.PrefabId != 0 && config!.TryGetPrefab(data.PrefabId, out var template))
            {
                if (!AssetStore.HasTemplate(template))
                    throw new ChunkBuildException($"object {i} needs the template \"{template}\" (id {data.PrefabId}), which is not registered");
                obj = AssetStore.Instantiate(template)!;
                created.Add(obj);
            }
            else
            {
                obj = new SceneObject(data.Name);
                created.Add(obj);
            }
            obj.Transform.SetParent(root, worldPositionStays: false);
            objects.Add(obj.Transform);
        }
        return objects;
    }

    private static void ApplyParents(ChunkFile chunk, List<Transform> objects)
    {
        // Only a child's last link decides where it ends, and in that link's turn, so the children keep the
        // order the links give them and no earlier link can stand in a later one's way.
        var last = new Dictionary<int, int>();
        for (var k = 0; k < chunk.Hierarchy.Count; k++) last[chunk.Hierarchy[k].Id] = k;
        for (var k = 0; k < chunk.Hierarchy.Count; k++)
        {
            var link = chunk.Hierarchy[k];
            if (last[link.Id] != k) continue;
            objects[link.Id].SetParent(objects[link.ParentId], worldPositionStays: false);
        }
        // An object no link places hangs under the chunk's root, so it goes when the chunk goes.
        var placed = FinalParents(chunk);
        for (var i = 1; i < objects.Count; i++)
            if (placed[i] < 0) objects[i].SetParent(objects[0], worldPositionStays: false);
    }
}
