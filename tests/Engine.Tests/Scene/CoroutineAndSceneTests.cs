/*
 * Checks the order of events within a frame and across scene changes: coroutine waits,
 * destruction, component queries, scene loading, input and posted work. Small private components
 * record what happens to them, and the tests advance the host one frame at a time and read the
 * records. Starting a coroutine runs it up to its first yield at once; later steps happen inside
 * host steps. Destroys and scene loads requested in a frame take effect at its end, so many checks
 * come in pairs, before and after a step.
 */
using System.Collections;
using System.Numerics;
using Engine.Hosting;
using Engine.Scene;
using Engine.Timing;

namespace Engine.Tests.Scene;

[Collection(HostCollection.Name)]
public class CoroutineAndSceneTests
{
    private sealed class Runner : Component
    {
        public readonly List<string> Steps = new();

        /// <summary>
        /// Goes through each kind of wait in turn and notes the frame in which it resumed, so the
        /// tests can check exact frame numbers.
        /// </summary>
        public IEnumerator Waits()
        {
            Steps.Add("begin");
            yield return null;
            Steps.Add($"frame {Time.FrameCount}");
            yield return new WaitForSeconds(0.5f);
            Steps.Add($"scaled {Time.FrameCount}");
            yield return new WaitForSecondsRealtime(0.25f);
            Steps.Add($"real {Time.FrameCount}");
            // Yielding another enumerator runs it to its end before this one goes on.
            yield return Nested();
            Steps.Add("after nested");
        }

        private IEnumerator Nested()
        {
            Steps.Add("nested");
            yield return WaitForEndOfFrame.Instance;
            Steps.Add("end of frame");
        }
    }

    private sealed class Destroyer : Component
    {
        /// <summary>
        /// Static and so shared between tests: a test that reads it must clear it first.
        /// </summary>
        public static readonly List<string> Destroyed = new();
        protected internal override void OnDestroy() => Destroyed.Add(Name);
    }

    [Fact]
    public void Coroutines_wait_on_frames_scaled_and_real_time()
    {
        var (host, _) = TestHost.Create(frameSeconds: 0.1f);
        var runner = new SceneObject("R").AddComponent<Runner>();
        runner.StartCoroutine(runner.Waits());
        Assert.Equal(new[] { "begin" }, runner.Steps);

        host.Step(0.1f); // frame 1
        Assert.Equal("frame 1", runner.Steps[^1]);

        // Half the time scale: 0.5 scaled seconds take 10 frames of 0.1 s.
        Time.TimeScale = 0.5f;
        // Each frame now adds 0.05 scaled seconds. Nine frames make 0.45, still short of 0.5; the
        // tenth, frame 11, completes the wait.
        host.StepFrames(9);
        Assert.Equal("frame 1", runner.Steps[^1]);
        host.Step(0.1f);
        Assert.Equal("scaled 11", runner.Steps[^1]);

        // Real time ignores the scale, even at zero.
        Time.TimeScale = 0f;
        // Two frames give 0.2 s of real time, less than the 0.25 s asked for; the third makes 0.3
        // s, in frame 14.
        host.StepFrames(2);
        Assert.Equal("scaled 11", runner.Steps[^1]);
        host.Step(0.1f);
        // The end-of-frame wait resumes in the same frame, after the frame's updates.
        Assert.Equal(new[] { "real 14", "nested", "end of frame", "after nested" }, runner.Steps.Skip(runner.Steps.Count - 4));
    }

    private sealed class StartsInUpdate : Component
    {
        public readonly List<string> Steps = new();
        private bool _started;

        /// <summary>
        /// Starts the coroutine from inside a frame's update, once. The flag keeps later frames
        /// from starting another.
        /// </summary>
        protected internal override void Update()
        {
            if (_started) return;
            _started = true;
            StartCoroutine(Run());
        }

        private IEnumerator Run()
        {
            Steps.Add($"begin {Time.FrameCount}");
            yield return null;
            Steps.Add($"frame {Time.FrameCount}");
            yield return new WaitForSeconds(0.25f);
            Steps.Add($"scaled {Time.FrameCount}");
        }
    }

    [Fact]
    public void A_coroutine_started_in_update_waits_for_the_next_frame()
    {
        var (host, _) = TestHost.Create(frameSeconds: 0.125f);
        var runner = new SceneObject("R").AddComponent<StartsInUpdate>();
        // The coroutine begins and yields within this frame. It must not be resumed in the same
        // frame, although the frame is still running.
        host.Step(0.125f);
        Assert.Equal(new[] { "begin 1" }, runner.Steps);
        host.Step(0.125f);
        Assert.Equal("frame 2", runner.Steps[^1]);
        // 0.25 s counted from the frame after the yield: frames 3 and 4.
        host.Step(0.125f);
        Assert.Equal("frame 2", runner.Steps[^1]);
        host.Step(0.125f);
        Assert.Equal("scaled 4", runner.Steps[^1]);
    }

    [Fact]
    public void A_coroutine_keeps_running_when_its_object_moves_to_another_scene()
    {
        // Frames of 0.125 s are exact in binary, so four of them make 0.5 s without rounding and
        // the expected frame is certain.
        var (host, _) = TestHost.Create(frameSeconds: 0.125f);
        SceneManager.Register("Level", _ => { });
        var runner = new SceneObject("Keeper").AddComponent<Runner>();
        runner.StartCoroutine(runner.Waits());
        SceneManager.DontDestroyOnLoad(runner.SceneObject);

        host.Step(0.125f);
        Assert.Equal("frame 1", runner.Steps[^1]);
        // The switch takes place during the frames stepped next, while the coroutine is in its 0.5
        // s wait.
        SceneManager.LoadScene("Level");
        host.StepFrames(4); // 0.5 s: frames 2 to 5, across the switch
        Assert.Equal("scaled 5", runner.Steps[^1]);
    }

    [Fact]
    public void A_coroutine_stops_with_its_owner()
    {
        var (host, _) = TestHost.Create();
        var obj = new SceneObject("R");
        var runner = obj.AddComponent<Runner>();
        var co = runner.StartCoroutine(runner.Waits());
        // Switching the object off ends the coroutine at once, without waiting for a frame.
        obj.SetActive(false);
        Assert.True(co.IsDone);
        host.StepFrames(5);
        Assert.Equal(new[] { "begin" }, runner.Steps);
    }

    [Fact]
    public void Disabling_the_component_alone_keeps_its_coroutines_running()
    {
        var (host, _) = TestHost.Create();
        var runner = new SceneObject("R").AddComponent<Runner>();
        var co = runner.StartCoroutine(runner.Waits());
        // Unlike switching off the object, this leaves the coroutine alive, and it resumes in the
        // next frame as usual.
        runner.Enabled = false;
        host.Step(1f / 60f);
        Assert.False(co.IsDone);
        Assert.Equal("frame 1", runner.Steps[^1]);
    }

    [Fact]
    public void Loading_a_scene_destroys_the_old_one_but_not_the_persistent_objects()
    {
        var (host, _) = TestHost.Create();
        Destroyer.Destroyed.Clear();
        SceneManager.Register("Level", s => new SceneObject("Floor", s).AddComponent<Destroyer>());
        SceneManager.LoadSceneNow("Level");
        var keeper = new SceneObject("Keeper");
        keeper.AddComponent<Destroyer>();
        // Takes the keeper out of the scene that is about to be replaced; otherwise it would be
        // destroyed along with the floor.
        SceneManager.DontDestroyOnLoad(keeper);

        SceneManager.LoadScene("Level"); // switches at the end of the frame
        Assert.Empty(Destroyer.Destroyed);
        host.Step(1f / 60f);

        // Only the old floor is recorded. The floor found next is the new one, made when the same
        // scene loaded again.
        Assert.Equal(new[] { "Floor" }, Destroyer.Destroyed);
        Assert.NotNull(SceneManager.ActiveScene.Find("Floor"));
        Assert.Contains(keeper, SceneManager.PersistentScene.RootObjects);
        Assert.False(keeper.IsDestroyed);
    }

    private class Marker : Component { }

    /// <summary>
    /// Derived from Marker, so a query for Marker returns it too, while a query for SubMarker
    /// leaves out plain markers.
    /// </summary>
    private sealed class SubMarker : Marker { }

    [Fact]
    public void Finding_components_keeps_registration_order_through_removals_moves_and_many_destroys()
    {
        var (host, _) = TestHost.Create();
        var scene = SceneManager.ActiveScene;
        var a = new SceneObject("A").AddComponent<Marker>();
        var b = new SceneObject("B").AddComponent<SubMarker>();
        Assert.Equal(new Marker[] { a, b }, scene.FindComponents<Marker>());

        // Added after the first query, and a kind that is not a marker: the query sees only markers, in order.
        var c = new SceneObject("C").AddComponent<Marker>();
        new SceneObject("T").AddComponent<Ticker>();
        Assert.Equal(new Marker[] { a, b, c }, scene.FindComponents<Marker>());
        Assert.Equal(new[] { b }, scene.FindComponents<SubMarker>());

        // A disabled one is skipped and comes back in its place; a destroyed one is gone.
        b.Enabled = false;
        Assert.Equal(new Marker[] { a, c }, scene.FindComponents<Marker>());
        b.Enabled = true;
        SceneObject.Destroy(a.SceneObject);
        // The destroy takes effect at the end of this frame, so the query comes after it.
        host.Step(1f / 60f);
        Assert.Equal(new Marker[] { b, c }, scene.FindComponents<Marker>());

        // Moved to the persistent scene it leaves this one's queries and joins that one's.
        SceneManager.DontDestroyOnLoad(b.SceneObject);
        Assert.Equal(new Marker[] { c }, scene.FindComponents<Marker>());
        Assert.Equal(new Marker[] { b }, SceneManager.PersistentScene.FindComponents<Marker>());

        // Many destroys at once (the index drops its dead entries) keep the survivors in order.
        var many = Enumerable.Range(0, 300).Select(i => new SceneObject("M" + i).AddComponent<Marker>()).ToList();
        // Keeps each third object: 100 of the 300 survive.
        for (var i = 0; i < many.Count; i++)
            if (i % 3 != 0) SceneObject.Destroy(many[i].SceneObject);
        host.Step(1f / 60f);
        // c was registered before the crowd, so it must come first, with the survivors behind it
        // in the order they were made.
        Assert.Equal(new[] { c }.Concat(many.Where((_, i) => i % 3 == 0)), scene.FindComponents<Marker>());
        Assert.Same(c, scene.FindComponent<Marker>());
    }

    private sealed class Ticker : Component
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    [Fact]
    public void An_object_moved_to_the_persistent_scene_before_its_first_frame_still_starts()
    {
        var (host, _) = TestHost.Create();
        var ticker = new SceneObject("Fader").AddComponent<Ticker>();
        SceneManager.DontDestroyOnLoad(ticker.SceneObject);
        // The object changes scene before it has had a frame. Two updates in two frames show that
        // it was neither lost nor updated twice.
        host.StepFrames(2);
        Assert.Equal(2, ticker.Updates);
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children_children_first_at_frame_end()
    {
        var (host, _) = TestHost.Create();
        Destroyer.Destroyed.Clear();
        var parent = new SceneObject("Parent");
        parent.AddComponent<Destroyer>();
        var child = new SceneObject("Child");
        child.AddComponent<Destroyer>();
        child.Transform.SetParent(parent.Transform);

        // Only the parent is destroyed by hand; the child goes with it and is recorded first.
        SceneObject.Destroy(parent);
        Assert.Equal(1, parent.Transform.ChildCount); // still listed until the frame ends
        host.Step(1f / 60f);
        Assert.Equal(new[] { "Child", "Parent" }, Destroyer.Destroyed);
        Assert.Empty(SceneManager.ActiveScene.RootObjects);
    }

    private sealed class EndOfFrameWatcher : Component
    {
        /// <summary>
        /// Stays null until the routine resumes, so a result of 0 shows both that it ran and that
        /// the child was already gone.
        /// </summary>
        public int? ChildrenAtEndOfFrame;

        public IEnumerator Watch()
        {
            yield return WaitForEndOfFrame.Instance;
            ChildrenAtEndOfFrame = Transform.ChildCount;
        }
    }

    [Fact]
    public void End_of_frame_routines_run_after_the_frames_destroys()
    {
        var (host, _) = TestHost.Create();
        var parent = new SceneObject("Parent");
        var watcher = parent.AddComponent<EndOfFrameWatcher>();
        new SceneObject("Child").Transform.SetParent(parent.Transform);

        watcher.StartCoroutine(watcher.Watch());
        SceneObject.Destroy(parent.Transform.GetChild(0).SceneObject);
        host.Step(1f / 60f);

        Assert.Equal(0, watcher.ChildrenAtEndOfFrame);
    }

    [Fact]
    public void The_mouse_is_a_touch_and_posted_work_arrives_at_the_next_frame()
    {
        var (host, platform) = TestHost.Create();
        var seen = new List<Engine.Input.TouchPhase>();
        // Runs during each frame and collects the phases of the touches present then, in order.
        GameHost.ScaledSystems += _ => seen.AddRange(Engine.Input.Input.Touches.Select(t => t.Phase));
        // Each queued change is applied in a frame of its own and the state carries over: press,
        // move with the button still down, release.
        platform.QueueInput(s => { s.MouseButtons[0] = true; s.MousePosition = new Vector2(10, 10); });
        platform.QueueInput(s => s.MousePosition = new Vector2(20, 10));
        platform.QueueInput(s => s.MouseButtons[0] = false);
        host.StepFrames(3);
        Assert.Equal(new[] { Engine.Input.TouchPhase.Began, Engine.Input.TouchPhase.Moved, Engine.Input.TouchPhase.Ended }, seen);

        var ran = 0;
        var thread = new Thread(() => MainThread.Post(() => ran = Environment.CurrentManagedThreadId));
        thread.Start();
        thread.Join();
        // The work was posted before Join returned, yet nothing has run: it waits for the next
        // frame.
        Assert.Equal(0, ran);
        host.Step(1f / 60f);
        // The recorded id is that of the thread calling Step, not of the one that posted the work.
        Assert.Equal(Environment.CurrentManagedThreadId, ran);
    }
}
