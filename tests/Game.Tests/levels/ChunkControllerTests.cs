/*
 * Exercises a chunk's life in order: StartInit measures its height and initialises its elements
 * over the next frames, ActivatePhysics enables them in batches, and Finish disables or retires
 * them. Chunk() builds the chunk from box colliders, and the nested Element counts the calls it
 * gets, so a test can step the host and compare the counts. Tests that activate or finish a chunk
 * first step two frames, which lets the initialisation end.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Physics;
using Engine.Scene;

namespace Game.Tests.Levels;

/// <summary>The chunk controller: its measured height, its elements going live in batches and their retirement.</summary>
[Collection(HostCollection.Name)]
public sealed class ChunkControllerTests
{
    private readonly GameHost _host;

    /// <summary>
    /// The frame counts in the tests rest on this 0.1 s frame. The settings are static and one test
    /// changes them, so they are reset before each test.
    /// </summary>
    public ChunkControllerTests()
    {
        (_host, _) = TestHost.Create(0.1f);
        GlobalSettings.Reset();
    }

    private sealed class Element : Component, IActivatedElement
    {
        public int Inits, Enables, Disables, Updates;
        public bool WantsRetirement;
        public bool Throws;

        public void Init() => Inits++;
        public void Enable() => Enables++;
        public void Disable() => Disables++;

        /// <summary>
        /// Returning true is what earns the element its UpdateDisable calls after Finish; Throws
        /// makes it fail at this point instead.
        /// </summary>
        public bool PrepareForUpdateDisable()
        {
            if (Throws) throw new InvalidOperationException("broken element");
            return WantsRetirement;
        }

        public void UpdateDisable(float deltaTime) => Updates++;
    }

    /// <summary>
    /// Bottom and Top are world heights: each part is parented first and then placed by its world
    /// position, so the chunk's own y does not shift it. A part from 2 to 3 gets its centre at 2.5
    /// and a height of 1.
    /// </summary>
    private static PatternController Chunk(float y, params (float Bottom, float Top, int Layer)[] colliders)
    {
        var root = new SceneObject("Chunk");
        root.Transform.Position = new Vector3(0f, y, 0f);
        foreach (var (bottom, top, layer) in colliders)
        {
            var part = new SceneObject("Part") { Layer = layer };
            part.Transform.SetParent(root.Transform, worldPositionStays: false);
            part.Transform.Position = new Vector3(0f, (bottom + top) / 2f, 0f);
            part.AddComponent<BoxCollider>().Size = new Vector3(1f, top - bottom, 1f);
        }
        return root.AddComponent<PatternController>();
    }

    [Fact]
    public void The_height_counts_from_the_chunk_origin_up_and_leaves_figures_out()
    {
        var chunk = Chunk(10f, (2f, 3f, Layers.Hard), (0f, 20f, Layers.Enemy), (1f, 30f, Layers.Hostage));
        var done = 0;

        chunk.StartInit(() => done++);

        // The origin is at 10 and the solid part's bottom at 2, so the height is 10 - 2 = 8. Had
        // the enemy part counted, its bottom at 0 would have made it 10.
        Assert.Equal(8f, chunk.ySize, 3);
        // The height is ready as soon as StartInit returns, but the callback waits for the frames
        // that follow.
        Assert.Equal(0, done);
        _host.StepFrames(2);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_chunk_without_a_floor_is_reported_and_stacks_flat()
    {
        // The one collider is on the enemy layer, which the height leaves out, so nothing is left
        // to measure.
        var chunk = Chunk(4f, (0f, 2f, Layers.Enemy));
        using var log = Log.Capture();

        chunk.StartInit(() => { });

        Assert.Equal(0f, chunk.ySize);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void Elements_go_live_fifty_a_frame_from_the_frame_after_activation()
    {
        var chunk = Chunk(0f, (0f, 1f, Layers.Hard));
        // ToList runs the query once; without it, each later pass over the elements would add 120
        // new components.
        var elements = Enumerable.Range(0, 120).Select(_ => chunk.SceneObject.AddComponent<Element>()).ToList();
        chunk.StartInit(() => { });
        _host.StepFrames(2);
        Assert.All(elements, e => Assert.Equal(1, e.Inits));

        chunk.ActivatePhysics(false);
        // The first count is taken before any frame has run, so it shows that ActivatePhysics
        // itself enables nothing. The 120 elements then follow as 50, 50 and 20, and the last
        // frame adds none.
        var counts = new List<int> { elements.Sum(e => e.Enables) };
        for (var i = 0; i < 4; i++)
        {
            _host.StepFrames(1);
            counts.Add(elements.Sum(e => e.Enables));
        }

        Assert.False(chunk.isInactivePattern);
        Assert.Equal(new[] { 0, 50, 100, 120, 120 }, counts);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void Finishing_leaves_elements_playable_while_finished_chunks_stay_interactive(bool interact, int disables)
    {
        GlobalSettings.InteractWithFinishedChunk = interact;
        var chunk = Chunk(0f, (0f, 1f, Layers.Hard));
        var element = chunk.SceneObject.AddComponent<Element>();
        chunk.StartInit(() => { });
        _host.StepFrames(2);

        chunk.Finish();

        Assert.True(chunk.IsFinished);
        // Disable is held back only while finished chunks stay interactive; the chunk counts as
        // finished in both cases.
        Assert.Equal(disables, element.Disables);
    }

    [Fact]
    public void A_retiring_element_is_updated_for_two_point_one_seconds_of_game_time()
    {
        var chunk = Chunk(0f, (0f, 1f, Layers.Hard));
        var element = chunk.SceneObject.AddComponent<Element>();
        element.WantsRetirement = true;
        chunk.StartInit(() => { });
        _host.StepFrames(2);

        chunk.Finish();
        // 40 frames are 4 s, well past the 2.1 s, so the count also shows that the updates stop.
        _host.StepFrames(40);

        // 0.1 s frames: 21 updates bring the timer to 0.
        Assert.Equal(21, element.Updates);
    }

    [Fact]
    public void A_broken_element_stops_the_retirement_loop_but_the_chunk_is_finished()
    {
        var chunk = Chunk(0f, (0f, 1f, Layers.Hard));
        // The broken element is added before the other one, so its exception ends the loop before
        // the second is reached, and that one gets no update although it asks for retirement.
        chunk.SceneObject.AddComponent<Element>().Throws = true;
        var after = chunk.SceneObject.AddComponent<Element>();
        after.WantsRetirement = true;
        chunk.StartInit(() => { });
        _host.StepFrames(2);
        // Capture starts after the initialisation, so the log holds only what Finish and the
        // frames after it report.
        using var log = Log.Capture();

        chunk.Finish();
        _host.StepFrames(3);

        Assert.True(chunk.IsFinished);
        Assert.Contains("broken element", log.Errors);
        Assert.Equal(0, after.Updates);
    }

    [Fact]
    public void Initialisation_without_a_callback_fails_when_it_ends()
    {
        var chunk = Chunk(0f, (0f, 1f, Layers.Hard));
        using var log = Log.Capture();

        // A null callback must not throw here; the complaint goes to the log instead, by the end
        // of the two frames.
        chunk.StartInit(null!);
        _host.StepFrames(2);

        Assert.Contains(log.Errors, e => e.Contains("without a callback", StringComparison.Ordinal));
    }
}
