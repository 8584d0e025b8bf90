/*
 * Checks which begin, hold, swipe and end events the touch controller raises for scripted finger
 * and mouse input. Listen subscribes to the four events and writes each as a short text into one
 * shared list, so a test can compare both content and order. Frame plays one frame: the input is
 * queued, the host steps so that it becomes current, and only then does the controller update.
 * Tests that care about later frames clear the list in between.
 */
using System.Numerics;
using Engine.Input;

namespace Game.Tests.Combat;

[Collection(HostCollection.Name)]
public sealed class TouchControllerTests : IDisposable
{
    /// <summary>
    /// The smaller side is 1080 pixels, so one percent of it is 10.8, the click distance used
    /// below.
    /// </summary>
    private readonly ShootingSandbox _sandbox = new(1080, 1920);
    private readonly List<string> _events = new();

    public void Dispose() => _sandbox.Dispose();

    private TouchController Listen(bool mobile)
    {
        var touch = new TouchController(mobile);
        touch.OnTouchBegin += p => _events.Add($"begin {p.X},{p.Y}");
        touch.OnTouch += p => _events.Add($"touch {p.X},{p.Y}");
        touch.OnTouchEnd += p => _events.Add($"end {p.X},{p.Y}");
        touch.OnSwiped += dx => _events.Add($"swipe {dx}");
        return touch;
    }

    // One frame of input, then the controller's own update, as the level controller orders them.
    private void Frame(TouchController touch, Action<InputState> input)
    {
        _sandbox.Platform.QueueInput(input);
        _sandbox.Host.Step(1f / 60f);
        touch.Update();
    }

    private static Action<InputState> Finger(int id, float x, float y, TouchPhase phase, float dx = 0f) =>
        s => s.Touches.Add(new Touch(id, new Vector2(x, y), new Vector2(dx, 0f), phase));

    [Theory]
    [InlineData(10f, true)]  // within the 10.8 pixel click distance
    [InlineData(11f, false)]
    public void A_touch_ends_as_a_click_only_while_it_stays_within_one_percent_of_the_smaller_side(float away, bool click)
    {
        var touch = Listen(mobile: true);
        // The threshold is kept squared: 10.8 * 10.8 = 116.64. A move of 10 gives 100 and stays
        // inside; 11 gives 121 and does not.
        Assert.Equal(10.8f * 10.8f, touch.ClickThreshold, 3);

        Frame(touch, Finger(1, 500, 500, TouchPhase.Began));
        Frame(touch, Finger(1, 500 + away, 500, TouchPhase.Moved, away));
        Frame(touch, Finger(1, 500, 500, TouchPhase.Moved, -away)); // coming back does not undo it
        Frame(touch, Finger(1, 500, 500, TouchPhase.Ended));

        // The finger is back at its start in both rows, so only the memory of the farthest move
        // can separate them.
        Assert.Equal(click, _events.Contains("end 500,500"));
        Assert.Equal(1, _events.Count(e => e.StartsWith("begin")));
    }

    [Fact]
    public void A_held_touch_begins_once_and_is_held_in_its_first_frame_and_every_later_one()
    {
        var touch = Listen(mobile: true);
        Frame(touch, Finger(3, 100, 200, TouchPhase.Began));
        Frame(touch, Finger(3, 100, 200, TouchPhase.Stationary));
        Frame(touch, Finger(3, 104, 200, TouchPhase.Moved, 4f));

        // The first frame raises both begin and touch, and in a frame with movement the swipe
        // comes before the touch.
        Assert.Equal(new[] { "begin 100,200", "touch 100,200", "touch 100,200", "swipe 4", "touch 104,200" }, _events);
    }

    [Fact]
    public void A_second_finger_listed_after_the_first_drops_the_tracking_without_an_end()
    {
        var touch = Listen(mobile: true);
        Frame(touch, Finger(1, 100, 100, TouchPhase.Began));
        Frame(touch, s =>
        {
            s.Touches.Add(new Touch(1, new Vector2(100, 100), Vector2.Zero, TouchPhase.Stationary));
            s.Touches.Add(new Touch(2, new Vector2(300, 300), Vector2.Zero, TouchPhase.Began));
        });
        // Clearing here leaves only what follows the second finger: neither the first finger's end
        // nor the second one's hold may raise anything.
        _events.Clear();
        Frame(touch, s =>
        {
            s.Touches.Add(new Touch(1, new Vector2(100, 100), Vector2.Zero, TouchPhase.Ended));
            s.Touches.Add(new Touch(2, new Vector2(300, 300), Vector2.Zero, TouchPhase.Stationary));
        });
        Assert.Empty(_events);

        // A newly begun finger is tracked again, so the drop does not last.
        Frame(touch, Finger(4, 50, 50, TouchPhase.Began));
        Assert.Equal(new[] { "begin 50,50", "touch 50,50" }, _events);
    }

    [Fact]
    public void The_mouse_press_frame_swipes_nothing_and_the_release_frame_holds_nothing()
    {
        var touch = Listen(mobile: false);
        void Mouse(float x, bool down) => Frame(touch, s =>
        {
            s.MousePosition = new Vector2(x, 300);
            s.MouseButtons[0] = down;
        });

        Mouse(200, true);
        Assert.Equal(new[] { "begin 200,300", "touch 200,300" }, _events);
        _events.Clear();
        Mouse(205, true);
        // The swipe is the difference between frames, 205 - 200 = 5; the press frame has no
        // earlier held position to compare with.
        Assert.Equal(new[] { "swipe 5", "touch 205,300" }, _events);
        _events.Clear();
        Mouse(205, false);
        Assert.Equal(new[] { "end 205,300" }, _events);
    }

    [Fact]
    public void With_events_off_touches_are_tracked_but_nothing_is_raised()
    {
        var touch = Listen(mobile: true);
        touch.Enable(false);
        Frame(touch, Finger(1, 100, 100, TouchPhase.Began));
        Frame(touch, Finger(1, 100, 100, TouchPhase.Ended));
        Assert.Empty(_events);

        // The earlier touch ended while events were off, so nothing is held back: the new finger
        // starts with its own begin.
        touch.Enable(true);
        Frame(touch, Finger(2, 100, 100, TouchPhase.Began));
        Assert.Equal(new[] { "begin 100,100", "touch 100,100" }, _events);
    }
}
