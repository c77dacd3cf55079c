using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tenpin.Engine;

/// <summary>Feeds the input module each frame (the raylib window, or nothing in tests).</summary>
public interface IInputDevice
{
    /// <summary>Called at the start of every frame: report what happened since the last one through the module's Inject methods.</summary>
    void Poll(InputModule input);
}

/// <summary>
/// Keys and pointers. At the start of each frame it takes what the device (or a test) injected, updates
/// the key states and dispatches pointer events: first to every module that is an
/// <see cref="IPointerUiLayer"/> (one that takes a Down owns the whole gesture), then to the 3D world
/// through the cameras with <see cref="Camera.sendPointerEvents"/> (nearest hit, by their masks,
/// triggers not hit) and to every <see cref="PointerListener"/>. Positions are pixels, origin bottom left.
/// </summary>
public sealed class InputModule : IEngineModule
{
    private const int KeySlots = 512;

    private struct Sample
    {
        public PointerPhase phase;
        public int id;
        public Vector2 position;
    }

    private sealed class PointerState
    {
        public readonly PointerEventData data = new();
        public bool pressed;
        public IPointerUiLayer? uiOwner;
        public SceneObject? downTarget, upTarget, dragTarget;
        public Vector2 last;
    }

    private static readonly ConditionalWeakTable<Runtime, List<PointerListener>> listenersByRuntime = new();

    private readonly Runtime runtime;
    private readonly IInputDevice? device;
    private List<Sample> pending = new(), processing = new();
    private readonly List<(int key, bool down)> keyEvents = new();
    private List<int> pendingChars = new(), typed = new();
    private readonly bool[] held = new bool[KeySlots], wentDown = new bool[KeySlots], wentUp = new bool[KeySlots];
    private readonly List<(int button, bool down)> buttonEvents = new();
    private readonly bool[] buttonHeld = new bool[3], buttonDown = new bool[3], buttonUp = new bool[3];
    private readonly Dictionary<int, PointerState> pointers = new();
    private readonly List<PointerListener> listenerScratch = new();
    private readonly List<IKeyInterceptor> interceptors = new();

    ModuleOrder IEngineModule.Order => ModuleOrder.Input;

    public InputModule(IInputDevice? device = null, Runtime? runtime = null)
    {
        this.device = device;
        this.runtime = runtime ?? Runtime.Current;
    }

    /// <summary>An input module reading the raylib window's keyboard and mouse.</summary>
    public static InputModule ForWindow(Runtime? runtime = null) => new(new RaylibInputDevice(), runtime);

    internal static List<PointerListener> Listeners(Runtime r) => listenersByRuntime.GetValue(r, static _ => new List<PointerListener>());

    /// <summary>Pixels a pointer must move from where it went down before a drag begins. Whole pixels, never scaled here.</summary>
    public int pixelDragThreshold
    {
        get => runtime.PixelDragThreshold;
        set => runtime.PixelDragThreshold = value;
    }

    /// <summary>The mouse (pointer 0) position, pixels from the bottom left.</summary>
    public Vector2 mousePosition { get; private set; }

    // ---- injection (the device, or tests) ----
    /// <summary>Queues a pointer event for the next frame's dispatch. Drag is a move while pressed; Move is a move without a press.</summary>
    public void InjectPointer(PointerPhase phase, Vector2 position, int pointerId = 0)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y)) return;
        pending.Add(new Sample { phase = phase, id = pointerId, position = position });
    }

    public void InjectKey(KeyCode key, bool down)
    {
        int k = (int)key;
        if (k <= 0 || k >= KeySlots) return;
        keyEvents.Add((k, down));
    }

    /// <summary>Queues a typed character (a Unicode code point) for the next frame's text entry.</summary>
    public void InjectChar(int codepoint)
    {
        if (codepoint > 0 && codepoint <= 0x10FFFF) pendingChars.Add(codepoint);
    }

    /// <summary>The characters typed since the last frame, in order (what a focused text field receives).</summary>
    public IReadOnlyList<int> TypedThisFrame => typed;

    /// <summary>Mouse buttons 1 (right) and 2 (middle); button 0 follows pointer 0's presses.</summary>
    public void InjectMouseButton(int button, bool down)
    {
        if (button is < 0 or > 2) return;
        buttonEvents.Add((button, down));
    }

    // ---- reading ----
    public bool GetKey(KeyCode key) => Slot(key, held);
    public bool GetKeyDown(KeyCode key) => Slot(key, wentDown);
    public bool GetKeyUp(KeyCode key) => Slot(key, wentUp);
    internal bool IsHeld(int slot) => held[slot];

    public bool anyKey
    {
        get
        {
            foreach (bool h in held) if (h) return true;
            foreach (bool h in buttonHeld) if (h) return true;
            return false;
        }
    }

    public bool anyKeyDown
    {
        get
        {
            foreach (bool h in wentDown) if (h) return true;
            foreach (bool h in buttonDown) if (h) return true;
            return false;
        }
    }

    public bool GetMouseButton(int button) => button is >= 0 and <= 2 && buttonHeld[button];
    public bool GetMouseButtonDown(int button) => button is >= 0 and <= 2 && buttonDown[button];
    public bool GetMouseButtonUp(int button) => button is >= 0 and <= 2 && buttonUp[button];

    // ---- key interceptors (modal layers) ----
    /// <summary>
    /// Puts a modal layer on top of the key interceptors: from the next frame on, each key that goes down
    /// is offered to the interceptors, the last added first, before any game callback reads it; one that
    /// takes it hides it from <see cref="GetKeyDown"/> for that frame.
    /// </summary>
    public void AddKeyInterceptor(IKeyInterceptor interceptor)
    {
        ArgumentNullException.ThrowIfNull(interceptor);
        interceptors.Remove(interceptor);
        interceptors.Add(interceptor);
    }

    public void RemoveKeyInterceptor(IKeyInterceptor interceptor) => interceptors.Remove(interceptor);

    /// <summary>Hides a key that went down this frame from the readers still to come (the key stays held).</summary>
    public void UseKeyDown(KeyCode key)
    {
        int k = (int)key;
        if (k > 0 && k < KeySlots) wentDown[k] = false;
    }

    private void OfferKeysToInterceptors()
    {
        if (interceptors.Count == 0) return;
        for (int k = 1; k < KeySlots; k++)
        {
            if (!wentDown[k]) continue;
            // an interceptor may remove itself (a dialog that closes on this key): walk what was there from the top
            for (int i = interceptors.Count - 1; i >= 0; i--)
            {
                if (i >= interceptors.Count) continue;
                bool taken;
                try { taken = interceptors[i].InterceptKeyDown((KeyCode)k); }
                catch (Exception e) when (!runtime.RethrowExceptions)
                {
                    runtime.components.ReportError($"A key interceptor failed: {e}");
                    taken = false;
                }
                if (taken) { wentDown[k] = false; break; }
            }
        }
    }

    private static bool Slot(KeyCode key, bool[] a) => (int)key > 0 && (int)key < KeySlots && a[(int)key];

    // ---- the frame ----
    public void BeginFrame()
    {
        Array.Clear(wentDown); Array.Clear(wentUp);
        Array.Clear(buttonDown); Array.Clear(buttonUp);
        device?.Poll(this);

        foreach (var (k, d) in keyEvents)
        {
            if (d && !held[k]) { held[k] = true; wentDown[k] = true; }
            else if (!d && held[k]) { held[k] = false; wentUp[k] = true; }
        }
        keyEvents.Clear();
        (typed, pendingChars) = (pendingChars, typed);
        pendingChars.Clear();
        OfferKeysToInterceptors();
        foreach (var (b, d) in buttonEvents) SetButton(b, d);
        buttonEvents.Clear();

        // handlers may inject more; those wait for the next frame
        (pending, processing) = (processing, pending);
        for (int i = 0; i < processing.Count; i++) Dispatch(processing[i]);
        processing.Clear();
    }

    private void SetButton(int b, bool d)
    {
        if (d && !buttonHeld[b]) { buttonHeld[b] = true; buttonDown[b] = true; }
        else if (!d && buttonHeld[b]) { buttonHeld[b] = false; buttonUp[b] = true; }
    }

    private PointerState State(int id)
    {
        if (!pointers.TryGetValue(id, out var s)) pointers[id] = s = new PointerState();
        return s;
    }

    private void Dispatch(in Sample sample)
    {
        var st = State(sample.id);
        var pos = sample.position;
        if (sample.id == 0)
        {
            mousePosition = pos;
            if (sample.phase == PointerPhase.Down) SetButton(0, true);
            else if (sample.phase == PointerPhase.Up) SetButton(0, false);
        }
        switch (sample.phase)
        {
            case PointerPhase.Down:
                if (st.pressed) Release(st, sample.id, st.last); // a lost release: end the old gesture first
                Press(st, sample.id, pos);
                break;
            case PointerPhase.Drag when st.pressed:
                Move(st, sample.id, pos);
                break;
            case PointerPhase.Up:
                if (st.pressed) Release(st, sample.id, pos);
                break;
            default: // a move without a press
                var delta = pos - st.last;
                st.last = pos;
                ToUiLayers(PointerPhase.Move, sample.id, pos, delta, null);
                break;
        }
    }

    private void Press(PointerState st, int id, Vector2 pos)
    {
        var d = st.data;
        st.pressed = true;
        st.uiOwner = null;
        st.last = pos;
        d.pointerId = id; d.position = pos; d.pressPosition = pos; d.delta = Vector2.Zero; d.dragging = false;
        d.pointerPress = null; d.pointerDrag = null;

        st.uiOwner = ToUiLayers(PointerPhase.Down, id, pos, Vector2.Zero, null);
        if (st.uiOwner is not null)
        {
            d.pointerCurrentRaycast = default; d.pointerPressRaycast = default;
            return;
        }

        var hit = Cast(pos);
        d.pointerCurrentRaycast = hit;
        d.pointerPressRaycast = hit;
        st.downTarget = FindHandler<IPointerDownHandler>(hit.gameObject);
        st.upTarget = FindHandler<IPointerUpHandler>(hit.gameObject);
        st.dragTarget = FindHandler<IDragHandler>(hit.gameObject);
        d.pointerPress = st.downTarget ?? st.upTarget;
        d.pointerDrag = st.dragTarget;
        Deliver<IPointerDownHandler>(st.downTarget, d, static (h, e) => h.OnPointerDown(e), "OnPointerDown");
    }

    private void Move(PointerState st, int id, Vector2 pos)
    {
        var d = st.data;
        var delta = pos - st.last;
        st.last = pos;
        if (st.uiOwner is not null)
        {
            st.uiOwner.TryHandlePointer(PointerPhase.Drag, id, pos, delta);
            return;
        }
        ToUiLayers(PointerPhase.Drag, id, pos, delta, null);
        d.position = pos;
        d.delta = delta;
        d.pointerCurrentRaycast = Cast(pos);
        if (!d.dragging)
        {
            float t = runtime.PixelDragThreshold;
            if (Vector2.DistanceSquared(pos, d.pressPosition) < t * t) return;
            d.dragging = true;
            Deliver<IBeginDragHandler>(FindHandler<IBeginDragHandler>(st.dragTarget ?? d.pointerPressRaycast.gameObject), d,
                static (h, e) => h.OnBeginDrag(e), "OnBeginDrag");
        }
        Deliver<IDragHandler>(st.dragTarget, d, static (h, e) => h.OnDrag(e), "OnDrag");
    }

    private void Release(PointerState st, int id, Vector2 pos)
    {
        var d = st.data;
        var delta = pos - st.last;
        st.last = pos;
        st.pressed = false;
        if (st.uiOwner is not null)
        {
            var owner = st.uiOwner;
            st.uiOwner = null;
            owner.TryHandlePointer(PointerPhase.Up, id, pos, delta);
            return;
        }
        ToUiLayers(PointerPhase.Up, id, pos, delta, null);
        d.position = pos;
        d.delta = delta;
        d.pointerCurrentRaycast = Cast(pos);
        Deliver<IPointerUpHandler>(st.upTarget, d, static (h, e) => h.OnPointerUp(e), "OnPointerUp");
        if (d.dragging)
            Deliver<IEndDragHandler>(FindHandler<IEndDragHandler>(st.dragTarget ?? d.pointerPressRaycast.gameObject), d,
                static (h, e) => h.OnEndDrag(e), "OnEndDrag");
        d.dragging = false;
        st.downTarget = st.upTarget = st.dragTarget = null;
    }

    /// <summary>Hands the event to the UI modules in order; on Down, returns the first that takes it (the others are not asked).</summary>
    private IPointerUiLayer? ToUiLayers(PointerPhase phase, int id, Vector2 pos, Vector2 delta, IPointerUiLayer? skip)
    {
        var mods = runtime.Modules;
        for (int i = 0; i < mods.Count; i++)
        {
            if (mods[i] is not IPointerUiLayer ui || ReferenceEquals(ui, skip)) continue;
            bool took = ui.TryHandlePointer(phase, id, pos, delta);
            if (took && phase == PointerPhase.Down) return ui;
        }
        return null;
    }

    /// <summary>The nearest 3D hit through the cameras that take pointer events.</summary>
    private RaycastResult Cast(Vector2 pos)
    {
        var best = default(RaycastResult);
        var rc = runtime.Raycaster;
        if (rc is null) return best;
        float bestDist = float.PositiveInfinity;
        var cams = RenderWorld.Of(runtime).cameras;
        for (int i = 0; i < cams.Count; i++)
        {
            var cam = cams[i];
            if (!cam.isActiveAndEnabled || !cam.sendPointerEvents || cam.targetTexture is not null) continue;
            if (!cam.pixelRect.Contains(pos)) continue;
            var ray = cam.ScreenPointToRay(pos);
            float reach = MathF.Max(0f, cam.farClipPlane - cam.nearClipPlane);
            if (!rc.Raycast(ray, reach, cam.cullingMask & cam.eventMask, out var hit, hitTriggers: false)) continue;
            if (hit.collider is null || hit.collider.IsDestroyed || hit.distance >= bestDist) continue;
            bestDist = hit.distance;
            best = new RaycastResult
            {
                gameObject = hit.collider.gameObject, collider = hit.collider, worldPosition = hit.point,
                worldNormal = hit.normal, distance = hit.distance, camera = cam,
            };
        }
        return best;
    }

    /// <summary>The first object from <paramref name="start"/> up its parents with a live handler of that kind.</summary>
    private static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var o = start; o is not null; o = o.parent)
        {
            if (o.IsDestroyed) return null;
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].isActiveAndEnabled) return o;
        }
        return null;
    }

    /// <summary>Calls every live handler on the target, then on every 3D view listener's object (each object once).</summary>
    private void Deliver<T>(SceneObject? target, PointerEventData d, Action<T, PointerEventData> call, string what) where T : class
    {
        if (target is not null) CallOn(target, d, call, what);
        listenerScratch.Clear();
        listenerScratch.AddRange(Listeners(runtime));
        for (int i = 0; i < listenerScratch.Count; i++)
        {
            var l = listenerScratch[i];
            if (!l.isActiveAndEnabled) continue;
            var o = l.gameObject;
            if (ReferenceEquals(o, target)) continue;
            bool seen = false;
            for (int j = 0; j < i; j++) if (ReferenceEquals(listenerScratch[j].gameObjectOrNull, o)) { seen = true; break; }
            if (!seen) CallOn(o, d, call, what);
        }
    }

    private void CallOn<T>(SceneObject o, PointerEventData d, Action<T, PointerEventData> call, string what) where T : class
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T h || !c.isActiveAndEnabled) continue;
            try { call(h, d); }
            catch (Exception e) when (!runtime.RethrowExceptions) { runtime.components.Report(c, what, e); }
        }
    }
}
