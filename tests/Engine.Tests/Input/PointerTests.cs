/*
 * Checks the path of a pointer gesture from InputModule to the handlers in the scene. An injected
 * phase goes first to the UI layer, which may claim the gesture on Down; otherwise a ray from the
 * camera looks for a collider, and the events go to the handler at or above it and to enabled
 * PointerListener objects. Rig builds the camera, floor, raycaster and module that nearly all
 * tests share, and plays one phase per frame. Recorder keeps what each handler was told, so tests
 * compare both the sequence of events and their contents. Screen positions count y upwards from
 * the bottom of a 1280x720 picture.
 */
using System.Numerics;

namespace Tenpin.Engine.Tests;

public class PointerTests
{
    /// <summary>Writes down every pointer event it gets, with copies of what the event said.</summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// In order of arrival; hit is null when the pointer was over nothing.
        /// </summary>
        public readonly List<(string what, Vector2 position, Vector2 delta, Vector2 press, bool dragging, SceneObject? hit, Vector3 point)> events = new();

        private void Note(string what, PointerEventData e) =>
            events.Add((what, e.position, e.delta, e.pressPosition, e.dragging, e.pointerCurrentRaycast.gameObject, e.pointerCurrentRaycast.worldPosition));

        public void OnPointerDown(PointerEventData e) => Note("down", e);
        public void OnPointerUp(PointerEventData e) => Note("up", e);
        public void OnBeginDrag(PointerEventData e) => Note("begin", e);
        public void OnDrag(PointerEventData e) => Note("drag", e);
        public void OnEndDrag(PointerEventData e) => Note("end", e);
        /// <summary>
        /// Joins the event names, for example "down,begin,drag,up,end", so one comparison checks
        /// order, count and absence of extras.
        /// </summary>
        public string Kinds => string.Join(",", events.Select(x => x.what));
    }

    /// <summary>A UI module that takes every Down inside a screen rectangle.</summary>
    private sealed class FakeUi : IEngineModule, IPointerUiLayer
    {
        public ViewportRect area;
        public readonly List<string> seen = new();
        /// <summary>
        /// Answers true for Down alone. Drag and Up get false even in a gesture it has claimed, so
        /// keeping those from the world is up to the input module.
        /// </summary>
        public bool TryHandlePointer(PointerPhase phase, int pointerId, Vector2 position, Vector2 delta)
        {
            seen.Add(phase.ToString());
            return phase == PointerPhase.Down && area.Contains(position);
        }
    }

    /// <summary>A camera behind the origin looking along +z, a floor, the test raycaster and the input module.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost host = new(3);
        public readonly Camera camera;
        public readonly SceneObject floor;
        public readonly Recorder floorEvents;
        public readonly InputModule input;
        public readonly TestRaycaster raycaster = new();

        public Rig()
        {
            // The tests' pixel positions rest on this size, with the centre at 640, 360.
            Screen.SetHeadless(1280, 720, 96);
            input = host.Runtime.AddModule(new InputModule(null, host.Runtime));
            host.Runtime.Raycaster = raycaster;
            var camObj = new SceneObject("Main Camera") { tag = Camera.MainCameraTag };
            camObj.transform.position = new Vector3(0f, 1.5f, -3f);
            // The view drops 1.5 over a distance of 13, about 6.6 degrees, which puts the horizon
            // above the middle of the picture. Points below the middle therefore meet the floor.
            camObj.transform.LookAt(new Vector3(0f, 0f, 10f));
            camera = camObj.AddComponent<Camera>();
            camera.fieldOfView = 40f;
            camera.sendPointerEvents = true;
            floor = new SceneObject("Floor");
            floor.AddComponent<TestCollider>();
            floorEvents = floor.AddComponent<Recorder>();
            host.Step();
        }

        /// <summary>
        /// Steps a frame after each phase, so phases never share a frame and an event's delta is
        /// the distance from the previous step.
        /// </summary>
        public void Gesture(params (PointerPhase phase, float x, float y)[] steps)
        {
            foreach (var (phase, x, y) in steps)
            {
                input.InjectPointer(phase, new Vector2(x, y));
                host.Step();
            }
        }

        public void Dispose() => host.Dispose();
    }

    /// <summary>
    /// The offsets are from the screen centre, so 200, -100 clicks at 840, 260. Each dy is
    /// negative, which keeps the click below the horizon and on the floor.
    /// </summary>
    [Theory]
    [InlineData(200f, -100f)]
    [InlineData(-200f, -100f)]
    [InlineData(0f, -200f)]
    [InlineData(450f, -30f)]
    public void AClickHitsTheFloorOnTheSideItWasMadeAndItsPointProjectsBackToTheClick(float dx, float dy)
    {
        using var rig = new Rig();
        var click = new Vector2(640f + dx, 360f + dy);
        rig.Gesture((PointerPhase.Down, click.X, click.Y), (PointerPhase.Up, click.X, click.Y));

        Assert.Equal("down,up", rig.floorEvents.Kinds);
        var down = rig.floorEvents.events[0];
        Assert.Same(rig.floor, down.hit);
        // Rounding turns tiny float noise into zero, so that the case with dx 0 compares 0 with 0.
        Assert.Equal(MathF.Sign(dx), MathF.Sign(MathF.Round(down.point.X, 4))); // right of centre is +x: not mirrored
        Assert.Equal(0f, down.point.Y, 4);
        var back = rig.camera.WorldToScreenPoint(down.point);
        Assert.Equal(click.X, back.X, 2);
        Assert.Equal(click.Y, back.Y, 2);
    }

    [Fact]
    public void HigherOnTheScreenIsFartherDownTheLane()
    {
        using var rig = new Rig();
        rig.Gesture((PointerPhase.Down, 640, 100), (PointerPhase.Up, 640, 100), (PointerPhase.Down, 640, 300), (PointerPhase.Up, 640, 300));
        var near = rig.floorEvents.events[0].point;
        // Events 0 and 1 are the first click's down and up, so the second click's down is event 2.
        var far = rig.floorEvents.events[2].point;
        Assert.True(far.Z > near.Z + 1f, $"{near} then {far}");
    }

    /// <summary>
    /// The two moves are 0.6 and 0.8 of the given length at right angles, which puts the pointer
    /// exactly that length from the press. With 10 they are 6 and 8 pixels, each under the
    /// threshold of 10, yet the distance reaches 10 and the drag begins: the limit is inclusive.
    /// With threshold 0 the first move of 0.6 pixels is already enough, hence two drag events.
    /// </summary>
    [Theory]
    [InlineData(10, 9f, "down,up")]
    [InlineData(10, 10f, "down,begin,drag,up,end")]
    [InlineData(25, 24f, "down,up")]
    [InlineData(25, 30f, "down,begin,drag,up,end")]
    [InlineData(0, 1f, "down,begin,drag,drag,up,end")]
    public void ADragBeginsOnlyOnceThePointerHasMovedTheThreshold(int threshold, float move, string expected)
    {
        using var rig = new Rig();
        rig.input.pixelDragThreshold = threshold;
        // an L-shaped move: the distance from the press decides, not one step
        rig.Gesture((PointerPhase.Down, 600, 200), (PointerPhase.Drag, 600 + move * 0.6f, 200), (PointerPhase.Drag, 600 + move * 0.6f, 200 + move * 0.8f),
            (PointerPhase.Up, 600 + move * 0.6f, 200 + move * 0.8f));
        Assert.Equal(expected, rig.floorEvents.Kinds);
        Assert.Equal(threshold, Input.pixelDragThreshold);
    }

    [Fact]
    public void TheDragThresholdIsWholePixelsAndNeverNegative()
    {
        using var rig = new Rig();
        Assert.Equal(10, rig.input.pixelDragThreshold);
        rig.input.pixelDragThreshold = -4;
        Assert.Equal(0, rig.input.pixelDragThreshold);
    }

    [Fact]
    public void DragEventsCarryTheirDeltaThePressPointAndWhatIsUnderThePointerNow()
    {
        using var rig = new Rig();
        var ball = new SceneObject("Ball");
        // Puts the ball 5 units in front of the camera on the ray through pixel 900, 250, so the
        // last drag position meets it before the floor.
        ball.transform.position = rig.camera.ScreenToWorldPoint(new Vector3(900, 250, 5f));
        var col = ball.AddComponent<TestCollider>();
        col.isSphere = true; col.radius = 0.3f;
        rig.host.Step();

        rig.Gesture((PointerPhase.Down, 600, 200), (PointerPhase.Drag, 700, 220), (PointerPhase.Drag, 900, 250), (PointerPhase.Up, 900, 250));

        var ev = rig.floorEvents.events;
        Assert.Equal("down,begin,drag,drag,up,end", rig.floorEvents.Kinds);
        // The first drag reports its whole movement, 700 - 600 and 220 - 200; nothing is taken off
        // for the threshold. The next delta counts from there, not from the press.
        Assert.Equal(new Vector2(100, 20), ev[2].delta);
        Assert.Equal(new Vector2(200, 30), ev[3].delta);
        Assert.All(ev, e => Assert.Equal(new Vector2(600, 200), e.press));
        Assert.True(ev[2].dragging);
        // the drag stays with the floor that was pressed while the ray now finds the ball
        Assert.Same(rig.floor, ev[2].hit);
        Assert.Same(ball, ev[3].hit);
        Assert.Same(ball, ev[4].hit);
        Assert.False(ev[4].dragging && ev[4].what == "down");
    }

    [Fact]
    public void AUiLayerThatTakesTheDownOwnsTheWholeGestureAndThe3DWorldHearsNothing()
    {
        using var rig = new Rig();
        // The area covers the left half of the screen: a press at x 300 falls inside it and one at
        // x 900 outside.
        var ui = rig.host.Runtime.AddModule(new FakeUi { area = new ViewportRect(0, 0, 640, 720) });
        var listener = new SceneObject("Throw Input");
        listener.AddComponent<PointerListener>();
        // This object has no collider, so what it hears can only come through its PointerListener.
        var heard = listener.AddComponent<Recorder>();

        rig.Gesture((PointerPhase.Down, 300, 200), (PointerPhase.Drag, 340, 260), (PointerPhase.Up, 340, 260));
        Assert.Equal(new[] { "Down", "Drag", "Up" }, ui.seen);
        Assert.Empty(rig.floorEvents.events);
        Assert.Empty(heard.events);

        // outside the UI's area the gesture reaches the world, and the UI still sees it go by
        ui.seen.Clear();
        rig.Gesture((PointerPhase.Down, 900, 200), (PointerPhase.Drag, 940, 260), (PointerPhase.Up, 940, 260));
        Assert.Equal(new[] { "Down", "Drag", "Up" }, ui.seen);
        Assert.Equal("down,begin,drag,up,end", rig.floorEvents.Kinds);
        Assert.Equal("down,begin,drag,up,end", heard.Kinds);
    }

    [Fact]
    public void TheViewListenerHearsEveryGestureWhateverWasHitAndWhenNothingWas()
    {
        using var rig = new Rig();
        var listener = new SceneObject("Throw Input");
        listener.AddComponent<PointerListener>();
        var heard = listener.AddComponent<Recorder>();
        rig.host.Step();

        rig.Gesture((PointerPhase.Down, 640, 700), (PointerPhase.Up, 640, 700)); // above the horizon: nothing
        rig.Gesture((PointerPhase.Down, 640, 100), (PointerPhase.Up, 640, 100)); // the floor
        Assert.Equal("down,up,down,up", heard.Kinds);
        // Events 0 and 2 are the downs of the two gestures: the first found nothing, the second
        // the floor.
        Assert.Null(heard.events[0].hit);
        Assert.Same(rig.floor, heard.events[2].hit);
        Assert.Equal("down,up", rig.floorEvents.Kinds);

        // an object that is both hit and listening hears each event once
        rig.floor.AddComponent<PointerListener>();
        rig.floorEvents.events.Clear();
        rig.Gesture((PointerPhase.Down, 640, 100), (PointerPhase.Up, 640, 100));
        Assert.Equal("down,up", rig.floorEvents.Kinds);

        // a disabled listener hears nothing
        listener.GetComponent<PointerListener>()!.enabled = false;
        heard.events.Clear();
        rig.Gesture((PointerPhase.Down, 640, 100), (PointerPhase.Up, 640, 100));
        Assert.Empty(heard.events);
    }

    [Fact]
    public void PointerRaysSkipTriggersAndKeepToTheCameraMasks()
    {
        using var rig = new Rig();
        var trigger = new SceneObject("Trigger Zone");
        // The sphere sits 3 units along the very ray that is clicked, in front of the floor, so
        // the floor can be hit only if triggers are passed over.
        trigger.transform.position = rig.camera.ScreenToWorldPoint(new Vector3(640, 150, 3f));
        var tc = trigger.AddComponent<TestCollider>();
        tc.isSphere = true; tc.radius = 0.5f; tc.isTrigger = true;
        var hits = trigger.AddComponent<Recorder>();
        rig.host.Step();

        rig.Gesture((PointerPhase.Down, 640, 150), (PointerPhase.Up, 640, 150));
        Assert.Empty(hits.events);
        Assert.Equal("down,up", rig.floorEvents.Kinds);
        Assert.False(rig.raycaster.lastHitTriggers);

        rig.floor.layer = 8;
        // Clears bit 8, the floor's layer, and leaves the other layers on.
        rig.camera.eventMask = ~(1 << 8);
        rig.Gesture((PointerPhase.Down, 640, 150), (PointerPhase.Up, 640, 150));
        // The log was not cleared, so an unchanged "down,up" means the second gesture added
        // nothing.
        Assert.Equal("down,up", rig.floorEvents.Kinds); // not hit again
        Assert.Equal(rig.camera.cullingMask & rig.camera.eventMask, rig.raycaster.lastMask);

        rig.camera.eventMask = LayerMask.Everything;
        rig.camera.sendPointerEvents = false;
        int calls = rig.raycaster.calls;
        rig.Gesture((PointerPhase.Down, 640, 150), (PointerPhase.Up, 640, 150));
        // With pointer events switched off on the camera, no ray is cast at all; the call count
        // stays where it was.
        Assert.Equal(calls, rig.raycaster.calls);
    }

    [Fact]
    public void WithoutARaycasterTheListenerStillHearsTheGesture()
    {
        using var rig = new Rig();
        rig.host.Runtime.Raycaster = null;
        var listener = new SceneObject("Throw Input");
        listener.AddComponent<PointerListener>();
        var heard = listener.AddComponent<Recorder>();
        // The drag still begins because the threshold is measured in screen pixels, here 60
        // against 10, and needs no hit.
        rig.Gesture((PointerPhase.Down, 640, 100), (PointerPhase.Drag, 640, 160), (PointerPhase.Up, 640, 160));
        Assert.Equal("down,begin,drag,up,end", heard.Kinds);
        Assert.All(heard.events, e => Assert.Null(e.hit));
        Assert.Empty(rig.floorEvents.events);
    }

    [Fact]
    public void TheHandlerNearestAboveTheHitColliderGetsTheEvents()
    {
        using var rig = new Rig();
        // Without the floor, the child's collider is the only one left to hit. The child has no
        // handler, so the events have to climb to its parent.
        SceneObject.Destroy(rig.floor);
        var control = new SceneObject("Spin Control");
        var handler = control.AddComponent<Recorder>();
        var touchArea = new SceneObject("Touch Area", control);
        touchArea.AddComponent<TestCollider>();
        rig.host.Step();
        rig.Gesture((PointerPhase.Down, 700, 100), (PointerPhase.Up, 700, 100));
        Assert.Equal("down,up", handler.Kinds);
        // The event names the object whose collider was hit, not the one that handles it.
        Assert.Same(touchArea, handler.events[0].hit);
    }

    [Fact]
    public void AnUpThatNeverCameEndsTheOldGestureBeforeTheNextDown()
    {
        using var rig = new Rig();
        // The second Down arrives while a drag is running. The old gesture gets its up and end
        // first, so a handler never sees two downs in a row.
        rig.Gesture((PointerPhase.Down, 600, 200), (PointerPhase.Drag, 650, 200), (PointerPhase.Down, 700, 100), (PointerPhase.Up, 700, 100));
        Assert.Equal("down,begin,drag,up,end,down,up", rig.floorEvents.Kinds);
        // a stray drag or up without a press does nothing
        rig.floorEvents.events.Clear();
        rig.Gesture((PointerPhase.Drag, 300, 300), (PointerPhase.Up, 300, 300));
        Assert.Empty(rig.floorEvents.events);
    }

    [Fact]
    public void PointerZeroIsTheMouse()
    {
        using var rig = new Rig();
        rig.input.InjectPointer(PointerPhase.Down, new Vector2(100, 50));
        rig.host.Step();
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetMouseButton(0));
        Assert.Equal(new Vector2(100, 50), Input.mousePosition);
        rig.host.Step();
        // The down flag lasts a single frame, while the button stays held until the Up arrives.
        Assert.False(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetMouseButton(0));
        rig.input.InjectPointer(PointerPhase.Up, new Vector2(120, 60));
        rig.host.Step();
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.False(Input.GetMouseButton(0));
        // another pointer does not move the mouse
        rig.input.InjectPointer(PointerPhase.Down, new Vector2(500, 500), pointerId: 3);
        rig.host.Step();
        Assert.Equal(new Vector2(120, 60), Input.mousePosition);
        Assert.False(Input.GetMouseButton(0));
    }
}
