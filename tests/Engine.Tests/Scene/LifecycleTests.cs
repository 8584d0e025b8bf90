/*
 * Drives a test host frame by frame and checks which component callbacks run, and in what order,
 * through activation, destruction, moves between scenes and scene loads. The small private
 * components write to static lists or a counter, and the tests compare those with an exact
 * expected sequence. The static lists outlive a single test, so a test has to clear the list it
 * reads before the action it wants to observe. The host is created before any scene object, and
 * after that time moves only when the test calls Step or StepFrames.
 */
using Engine.Scene;

namespace Engine.Tests.Scene;

[Collection(HostCollection.Name)]
public class LifecycleTests
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Static, so a test can read the calls without keeping the component that AddComponent
        /// returns.
        /// </summary>
        public static readonly List<string> Calls = new();
        protected internal override void Awake() => Calls.Add("awake");
        protected internal override void OnEnable() => Calls.Add("enable");
        protected internal override void Start() => Calls.Add("start");
        protected internal override void Update() => Calls.Add("update");
        protected internal override void LateUpdate() => Calls.Add("late");
        protected internal override void FixedUpdate() => Calls.Add("fixed");
        protected internal override void OnDisable() => Calls.Add("disable");
        protected internal override void OnDestroy() => Calls.Add("destroy");
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    private sealed class Counter : Component
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    // Writes its name to a shared log each update and late update, and runs at the order it is given.
    private sealed class Ordered : Component
    {
        /// <summary>
        /// One list for all instances, because the tests check how the calls of different
        /// components interleave.
        /// </summary>
        public static readonly List<string> Log = new();
        /// <summary>
        /// Make sets this only after AddComponent has returned, so it is still 0 while the
        /// component is being added. The sequences below hold only if ExecutionOrder is read later
        /// than that.
        /// </summary>
        public int Order;
        public override int ExecutionOrder => Order;
        protected internal override void Update() => Log.Add(Name);
        protected internal override void LateUpdate() => Log.Add(Name + " late");
    }

    [Fact]
    public void Updates_keep_their_order_and_run_once_a_frame_through_destroys_moves_and_scene_loads()
    {
        var (host, _) = TestHost.Create();
        SceneManager.Register("Next", _ => { });
        Ordered.Log.Clear();
        Ordered Make(string name, int order)
        {
            var c = new SceneObject(name).AddComponent<Ordered>();
            c.Order = order;
            return c;
        }
        var late = Make("C", 5);
        var first = Make("A", -1);
        var second = Make("B", 0);
        var doomed = Make("D", 0);
        var moved = Make("M", 0);
        host.Step(1f / 60f);
        // C was made first but runs last with order 5, and A leads with -1. B, D and M share order
        // 0 and keep the order they were made in. All updates finish before the first late update.
        Assert.Equal(new[] { "A", "B", "D", "M", "C", "A late", "B late", "D late", "M late", "C late" }, Ordered.Log);

        // Gone the same frame, moved to the persistent scene, and a newcomer in the middle of the order.
        SceneObject.DestroyImmediate(doomed.SceneObject);
        SceneManager.DontDestroyOnLoad(moved.SceneObject);
        Make("N", 1);
        Ordered.Log.Clear();
        host.Step(1f / 60f);
        // M now precedes A although its order is 0 and A's is -1: the persistent scene's
        // components run ahead of the active scene's, and ExecutionOrder sorts within a scene. N,
        // with order 1, lands between B at 0 and C at 5.
        Assert.Equal(new[] { "M", "A", "B", "N", "C", "M late", "A late", "B late", "N late", "C late" }, Ordered.Log);

        // A load unloads every component of the old scene at once; only the moved one is left running.
        SceneManager.LoadSceneNow("Next");
        Ordered.Log.Clear();
        host.StepFrames(2);
        Assert.Equal(new[] { "M", "M late", "M", "M late" }, Ordered.Log);
        // The test still holds references to unloaded components, and they must report themselves
        // as no longer running.
        Assert.False(first.IsActiveAndEnabled);
        Assert.False(late.IsActiveAndEnabled);
    }

    [Fact]
    public void A_component_lives_through_the_host_phases_in_order_and_is_destroyed_at_frame_end()
    {
        var (host, _) = TestHost.Create(frameSeconds: 0.02f);
        Recorder.Calls.Clear();
        var obj = new SceneObject("Probe");
        obj.AddComponent<Recorder>();
        // Awake and OnEnable run inside AddComponent, before any frame; Start waits for the first
        // step.
        Assert.Equal(new[] { "awake", "enable" }, Recorder.Calls);

        host.Step(0.02f);
        // The 0.02 second frame brings exactly one fixed update, which comes after Start and
        // before Update.
        Assert.Equal(new[] { "awake", "enable", "start", "fixed", "update", "late" }, Recorder.Calls);

        Recorder.Calls.Clear();
        SceneObject.Destroy(obj);
        // Destroy only marks the object. It stays among the roots until the end of the next frame.
        Assert.Contains(obj, SceneManager.ActiveScene.RootObjects);
        host.Step(0.02f);
        // No update, late update or fixed update appears: an object marked for destruction gets
        // only its closing callbacks in the frame that removes it.
        Assert.Equal(new[] { "disable", "destroy" }, Recorder.Calls);
        Assert.DoesNotContain(obj, SceneManager.ActiveScene.RootObjects);
    }

    [Fact]
    public void A_throwing_component_is_logged_with_its_path_and_the_frame_goes_on()
    {
        var (host, _) = TestHost.Create();
        using var log = Log.Capture();
        var root = new SceneObject("Level");
        var child = new SceneObject("Enemy");
        child.Transform.SetParent(root.Transform);
        child.AddComponent<Thrower>();
        // Made after the thrower with the same order, so it updates after the exception and shows
        // that the frame went on.
        var counter = new SceneObject("After").AddComponent<Counter>();

        host.StepFrames(2);

        Assert.Equal(2, counter.Updates);
        // Two frames give two errors, so a component that throws stays in the update list and is
        // called again next frame. The path joins the names from the root down with slashes.
        Assert.Equal(2, log.Errors.Count(e => e.Contains("Level/Enemy") && e.Contains("boom")));
    }

    [Fact]
    public void An_inactive_object_sleeps_until_activated_and_its_children_follow()
    {
        var (host, _) = TestHost.Create();
        Recorder.Calls.Clear();
        var parent = new SceneObject("Parent");
        parent.SetActive(false);
        var child = new SceneObject("Child");
        child.Transform.SetParent(parent.Transform);
        // The parent is already inactive here, so even Awake is held back, unlike on an active
        // object where AddComponent runs it at once.
        child.AddComponent<Recorder>();
        host.Step(1f / 60f);
        Assert.Empty(Recorder.Calls);

        parent.SetActive(true);
        host.Step(1f / 60f);
        Assert.Equal(new[] { "awake", "enable", "start", "fixed", "update", "late" }, Recorder.Calls);

        Recorder.Calls.Clear();
        parent.SetActive(false);
        // OnDisable comes straight from SetActive, with no step in between, and OnDestroy does not
        // follow.
        Assert.Equal(new[] { "disable" }, Recorder.Calls);
    }
}
