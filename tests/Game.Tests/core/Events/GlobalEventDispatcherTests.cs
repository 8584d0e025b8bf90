/*
 * Pins down how the event dispatcher calls, orders and drops its listeners. The dispatcher is one
 * process-wide instance, fetched after the kernel host is created, and the tests rely on starting
 * with no listeners registered. The usual flow is to register listeners that append a word to a
 * list, dispatch an event and compare the list, which checks both the number and the order of
 * calls. Later tests change registrations from inside a listener, dispatch from inside one, let
 * one throw, and clear them all.
 */
using Game.Events;
using Generic.GlobalEventDispatcher;

namespace Game.Tests.core.Events;

[Collection(HostCollection.Name)]
public class GlobalEventDispatcherTests
{
    private readonly GlobalEventDispatcher _dispatcher;
    private readonly List<string> _calls = new();

    /// <summary>
    /// xUnit builds a new instance of the class per test, so this runs before each test and _calls
    /// starts empty.
    /// </summary>
    public GlobalEventDispatcherTests()
    {
        KernelTestHost.Create();
        _dispatcher = GlobalEventDispatcher.Instance;
    }

    /// <summary>
    /// Two objects of this class give delegates with the same method but different targets, which
    /// shows that removal compares the object as well.
    /// </summary>
    private sealed class Listener
    {
        public readonly List<string> Calls = new();
        public void OnWin(LevelWinEvent e) => Calls.Add("win");
    }

    private void OnWin(LevelWinEvent e) => _calls.Add("win");

    private void OnWorld(WorldChangedEvent e) => _calls.Add("world");

    [Fact]
    public void The_instance_is_made_once()
    {
        Assert.Same(_dispatcher, GlobalEventDispatcher.Instance);
    }

    [Fact]
    public void Nobody_listening_is_no_error()
    {
        using var log = Engine.Log.Capture();
        _dispatcher.Dispatch(new LevelWinEvent());
        // Removing a listener that was never added is silent too: no exception and no log entry.
        _dispatcher.RemoveListener<LevelWinEvent>(OnWin);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Listeners_run_in_registration_order_for_their_own_class_only()
    {
        _dispatcher.AddListener<WorldChangedEvent>(_ => _calls.Add("a"));
        _dispatcher.AddListener<LevelWinEvent>(OnWin);
        _dispatcher.AddListener<WorldChangedEvent>(_ => _calls.Add("b"));
        // Registered for GameEvent and absent from the expected calls, because dispatching
        // WorldChangedEvent looks up that exact class.
        _dispatcher.AddListener<GameEvent>(_ => _calls.Add("base"));

        _dispatcher.Dispatch(new WorldChangedEvent());

        Assert.Equal(new[] { "a", "b" }, _calls);
    }

    [Fact]
    public void A_listener_added_twice_runs_twice_and_each_removal_takes_one()
    {
        _dispatcher.AddListener<LevelWinEvent>(OnWin);
        _dispatcher.AddListener<LevelWinEvent>(OnWin);
        _dispatcher.Dispatch(new LevelWinEvent());
        Assert.Equal(2, _calls.Count);

        // A new delegate of the same method on the same object is the same listener.
        _dispatcher.RemoveListener<LevelWinEvent>(OnWin);
        _calls.Clear();
        _dispatcher.Dispatch(new LevelWinEvent());
        Assert.Single(_calls);

        _dispatcher.RemoveListener<LevelWinEvent>(OnWin);
        _calls.Clear();
        _dispatcher.Dispatch(new LevelWinEvent());
        Assert.Empty(_calls);
    }

    [Fact]
    public void Removal_takes_the_last_registration_of_that_method_on_that_object()
    {
        var a = new Listener();
        var b = new Listener();
        _dispatcher.AddListener<LevelWinEvent>(a.OnWin);
        _dispatcher.AddListener<LevelWinEvent>(_ => a.Calls.Add("middle"));
        _dispatcher.AddListener<LevelWinEvent>(a.OnWin);
        _dispatcher.AddListener<LevelWinEvent>(b.OnWin);

        // The registrations are a, middle, a, b. Dropping the last a leaves a, middle, b, hence
        // win before middle; dropping the first would put middle before win.
        _dispatcher.RemoveListener<LevelWinEvent>(a.OnWin);
        _dispatcher.Dispatch(new LevelWinEvent());

        Assert.Equal(new[] { "win", "middle" }, a.Calls);
        Assert.Equal(new[] { "win" }, b.Calls);
    }

    [Fact]
    public void A_listener_that_removes_itself_runs_once_for_that_dispatch_and_never_again()
    {
        var count = 0;
        // Naming the local function again makes a new delegate with the same method and closure,
        // so it equals the registered one and the removal finds it.
        void Once(KillCameraFinished e)
        {
            count++;
            _dispatcher.RemoveListener<KillCameraFinished>(Once);
        }
        _dispatcher.AddListener<KillCameraFinished>(Once);
        _dispatcher.AddListener<KillCameraFinished>(_ => _calls.Add("after"));

        _dispatcher.Dispatch(new KillCameraFinished(GameOverReason.PlayerKilled));
        _dispatcher.Dispatch(new KillCameraFinished(GameOverReason.PlayerKilled));

        Assert.Equal(1, count);
        Assert.Equal(new[] { "after", "after" }, _calls);
    }

    [Fact]
    public void Changes_during_a_dispatch_apply_from_the_next_one()
    {
        Action<LevelWinEvent> late = _ => _calls.Add("late");
        Action<LevelWinEvent> victim = _ => _calls.Add("victim");
        // Changes the registrations while they are being called. The running dispatch keeps the
        // set it started with, so victim is still called and late is not. The second dispatch sees
        // both changes; it also adds late once more, which would show only in a third.
        _dispatcher.AddListener<LevelWinEvent>(_ =>
        {
            _calls.Add("first");
            _dispatcher.AddListener(late);
            _dispatcher.RemoveListener(victim);
        });
        _dispatcher.AddListener(victim);

        _dispatcher.Dispatch(new LevelWinEvent());
        Assert.Equal(new[] { "first", "victim" }, _calls);

        _calls.Clear();
        _dispatcher.Dispatch(new LevelWinEvent());
        Assert.Equal(new[] { "first", "late" }, _calls);
    }

    [Fact]
    public void A_nested_dispatch_completes_before_the_outer_one_goes_on()
    {
        var hostage = new Engine.Scene.SceneObject("Hostage");
        _dispatcher.AddListener<HostageDownEvent>(e =>
        {
            _calls.Add($"down {e.Hostage.Name} {e.IsExplosion}");
            // Dispatch is synchronous: the kill listener runs inside this call, before "down done"
            // is recorded and before the second hostage listener gets its turn.
            _dispatcher.Dispatch(new KillCameraFinished(GameOverReason.HostageDown));
            _calls.Add("down done");
        });
        _dispatcher.AddListener<HostageDownEvent>(_ => _calls.Add("second down"));
        _dispatcher.AddListener<KillCameraFinished>(e => _calls.Add($"kill {e.Reason}"));

        _dispatcher.Dispatch(new HostageDownEvent(hostage, isExplosion: true));

        Assert.Equal(new[] { "down Hostage True", "kill HostageDown", "down done", "second down" }, _calls);
    }

    [Fact]
    public void A_failing_listener_ends_the_dispatch_for_those_after_it()
    {
        // The exception passes through Dispatch to the caller, so OnWin, registered later, is not
        // reached.
        _dispatcher.AddListener<LevelWinEvent>(_ => throw new InvalidOperationException("boom"));
        _dispatcher.AddListener<LevelWinEvent>(OnWin);

        Assert.Throws<InvalidOperationException>(() => _dispatcher.Dispatch(new LevelWinEvent()));
        Assert.Empty(_calls);
    }

    [Fact]
    public void After_clear_nobody_is_called_and_old_removals_do_nothing()
    {
        _dispatcher.AddListener<LevelWinEvent>(OnWin);
        _dispatcher.AddListener<WorldChangedEvent>(OnWorld);

        _dispatcher.Clear();
        // Removing a listener that Clear already dropped must neither throw nor disturb what is
        // added afterwards.
        _dispatcher.RemoveListener<LevelWinEvent>(OnWin);
        _dispatcher.Dispatch(new LevelWinEvent());
        _dispatcher.Dispatch(new WorldChangedEvent());
        Assert.Empty(_calls);

        _dispatcher.AddListener<LevelWinEvent>(OnWin);
        _dispatcher.Dispatch(new LevelWinEvent());
        Assert.Equal(new[] { "win" }, _calls);
    }

    [Fact]
    public void Remove_all_listeners_drops_one_class()
    {
        _dispatcher.AddListener<LevelWinEvent>(OnWin);
        _dispatcher.AddListener<WorldChangedEvent>(OnWorld);
        _dispatcher.RemoveAllListeners<LevelWinEvent>();

        _dispatcher.Dispatch(new LevelWinEvent());
        _dispatcher.Dispatch(new WorldChangedEvent());

        Assert.Equal(new[] { "world" }, _calls);
    }
}
