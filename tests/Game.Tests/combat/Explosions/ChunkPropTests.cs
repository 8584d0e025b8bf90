/*
 * Loads real chunks from three worlds and checks that their decor can be moved. The picture is hit
 * first, straight through its IHitTarget interface, while its body is still kinematic. The chair
 * is then woken with Init and Enable, left to settle for a few frames, and thrown by a barrel set
 * off through an ExplosionManager that knows only this chunk.
 */
using System.Numerics;
using ChunkSaveSystem;
using Engine.Physics;
using Engine.Resources;
using Engine.Scene;
using Game.ChunkElements;
using Game.Content;
using Game.Tests.Content;

namespace Game.Tests.Combat.Explosions;

/// <summary>The decor each world's chunks carry moves when shot and when blown up.</summary>
[Collection(HostCollection.Name)]
public sealed class ChunkPropTests : IDisposable
{
    private readonly ShootingSandbox _sandbox = new();

    public ChunkPropTests() => ContentSetup.Start();

    public void Dispose()
    {
        // The chunk prefab configuration is static, so it is put back here to keep it from leaking
        // into later tests.
        GlobalSettings.ResetChunkPrefabConfig();
        _sandbox.Dispose();
    }

    [Theory]
    [InlineData("Tower_Floor_01")]
    [InlineData("Street_Stretch_01")]
    [InlineData("Cottage_Plot_01")]
    public void A_shot_knocks_a_chunks_picture_off_the_wall_and_a_blast_throws_its_chair(string name)
    {
        var root = ChunkEditor.InstantiateChunk(TextAsset.Load($"{ChunkNames.Folder}/{name}"), new SceneObject("Platform").Transform)!;
        var chunk = root.GetComponent<PatternController>() ?? root.AddComponent<PatternController>();
        // ExplosionManager limits a blast to the height of the chunk it happens in, so the chunk
        // needs a real height; a taller one keeps its own.
        chunk.ySize = MathF.Max(chunk.ySize, 3f);
        var chair = Assert.Single(root.GetComponentsInChildren<ActivatedRigidbody>(true), p => p.SceneObject.Name == "Chair");
        var picture = Assert.Single(root.GetComponentsInChildren<WallDecor>(true));

        var pictureAt = picture.Transform.Position;
        var body = picture.GetComponent<Rigidbody>()!;
        Assert.True(body.IsKinematic);
        ((IHitTarget)picture).Shoot(8f, pictureAt, picture.Transform.Forward * -1f);
        Assert.False(body.IsKinematic);
        _sandbox.Frames(20);
        Assert.True(Vector3.Distance(pictureAt, picture.Transform.Position) > 0.1f, $"{name}: the picture stayed on the wall");

        // The chunk goes live: the chair wakes from its hidden, kinematic sleep.
        chair.Init();
        chair.Enable();
        _sandbox.Frames(10);
        // Measured after the ten frames, so movement from waking up does not count towards the 0.3
        // the blast must cause.
        var chairAt = chair.Transform.Position;
        var barrel = AssetStore.Instantiate(ContentTemplates.ExplosiveBarrel)!;
        barrel.Transform.Position = chairAt + new Vector3(1.2f, 0f, 0f);
        barrel.GetComponent<Rigidbody>()!.IsKinematic = true;
        new ExplosionManager(null, new[] { chunk }).ExplodeExplosive(barrel.GetComponent<Explosive>()!, false);
        _sandbox.Frames(20);
        Assert.True(Vector3.Distance(chairAt, chair.Transform.Position) > 0.3f, $"{name}: the chair stayed put");
    }
}
