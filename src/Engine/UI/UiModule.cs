using System.Numerics;
using Raylib_cs;

namespace Tenpin.Engine;

/// <summary>
/// The UI of one runtime: lays out and draws every canvas after the 3D cameras (windowed only), advances
/// colour fades, and sees each pointer event before the 3D world. Hit testing runs topmost first: the
/// highest canvas sort order, then the last drawn element. Layout and hit testing work without a window,
/// against <see cref="ScreenSize"/>.
/// </summary>
public sealed class UiModule : IEngineModule, IPointerUiLayer
{
    private readonly UiRegistry reg;
    private readonly List<PointerEventData> pointers = new();

    ModuleOrder IEngineModule.Order => ModuleOrder.Ui;

    public UiModule(Runtime? runtime = null)
    {
        var rt = runtime ?? Runtime.Current;
        reg = UiRegistry.For(rt);
        reg.module = this;
        Runtime = rt;
        var world = RenderWorld.Of(rt);
        world.screenCovered = () => Windowed && CoveredBelow() >= 0;
        world.screenHidden = () => Windowed ? HiddenBySolidPanel() : null;
    }

    public Runtime Runtime { get; }

    /// <summary>Adds the UI module to a runtime, or returns the one it already has.</summary>
    public static UiModule Install(Runtime runtime) => runtime.GetModule<UiModule>() ?? runtime.AddModule(new UiModule(runtime));

    /// <summary>
    /// The screen size layout uses, in pixels, for the current runtime. With a window it follows the
    /// window; without one it is whatever is set here (1280x720 at first).
    /// </summary>
    public static Vector2 ScreenSize
    {
        get => UiRegistry.Current?.ScreenSize ?? new Vector2(1280, 720);
        set { if (UiRegistry.Current is { } r) r.ScreenSize = value; }
    }

    public Vector2 screenSize { get => reg.ScreenSize; set => reg.ScreenSize = value; }

    private bool Windowed => !Runtime.IsHeadless && UiFonts.WindowReady;

    // ---- frame ----

    public void BeginFrame()
    {
        PollKeyboard();
        if (!Windowed) return;
        RefreshScreenSize();
        PollWheel();
    }

    public void AfterUpdate()
    {
        // the 3D view draws before the canvases: it takes the darkening asked for now
        if (Windowed) RenderWorld.Of(Runtime).sceneTint = DimBelow(out _);
        var list = reg.fading;
        if (list.Count == 0) return;
        var clock = Runtime.Clock;
        float dt = clock.frameDeltaTime, udt = clock.unscaledDeltaTime;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var g = list[i];
            if (g.AdvanceFade(dt, udt)) continue;
            g.inFadeList = false;
            int last = list.Count - 1;
            list[i] = list[last];
            list.RemoveAt(last);
        }
    }

    public void Render()
    {
        if (!Windowed) return;
        RenderWorld.ClearScreenIfPending(Runtime);
        RefreshScreenSize();
        reg.SortCanvases();
        float h = reg.ScreenSize.Y;
        UiDraw.SetView(reg.ScreenSize.X, h);
        UiDraw.BeginPass();
        Rlgl.DisableBackfaceCulling();
        try
        {
            var dim = DimBelow(out int dimmer);
            int covered = CoveredBelow();
            var canvases = reg.canvases;
            // what the canvases below a menu's solid window draw wholly under its body is left out
            var hidden = HiddenBySolidPanel();
            int hiddenBelow = hidden is not null && reg.solidPanel!.canvas is { } top ? canvases.IndexOf(top) : -1;
            for (int i = 0; i < canvases.Count; i++)
            {
                var c = canvases[i];
                if (!c.isActiveAndEnabled || !c.isRootCanvas) continue;
                UiDraw.SetHidden(i < hiddenBelow ? hidden : null);
                // a canvas hidden under a full-screen cover is laid out, not drawn
                Visit(c.gameObject, 1f, true, i >= covered, h, root: true, i < dimmer ? dim : Color.white);
            }
        }
        finally
        {
            UiDraw.SetHidden(null);
            UiDraw.EndPass();
            Rlgl.EnableBackfaceCulling();
        }
    }

    /// <summary>
    /// The darkening the topmost modal canvas asks of everything below it (white when none does), and
    /// that canvas's place in the drawing order (everything before it is darkened).
    /// </summary>
    private Color DimBelow(out int dimmer)
    {
        reg.SortCanvases();
        var canvases = reg.canvases;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (!c.isActiveAndEnabled || !c.isRootCanvas || c.dimBelow == Color.white) continue;
            dimmer = i;
            return c.dimBelow;
        }
        dimmer = -1;
        return Color.white;
    }

    /// <summary>
    /// The place in the drawing order of the topmost canvas holding an image that hides the whole screen
    /// this frame (<see cref="Image.hidesWhatIsBelow"/>); -1 when none does. Nothing below it is drawn.
    /// </summary>
    private int CoveredBelow()
    {
        var covers = reg.screenCovers;
        if (covers.Count == 0) return -1;
        // asked by the 3D view before its cameras and again by the canvases' drawing: worked out once a frame
        int frame = Runtime.Clock.frameCount;
        if (coveredFrame == frame) return coveredAt;
        reg.SortCanvases();
        int top = -1;
        for (int i = 0; i < covers.Count; i++)
        {
            var image = covers[i];
            if (!image.CoversScreen(reg.ScreenSize) || image.canvas is not { } canvas) continue;
            top = Math.Max(top, reg.canvases.IndexOf(canvas));
        }
        coveredFrame = frame;
        return coveredAt = top;
    }

    private int coveredFrame = -1, coveredAt = -1;

    /// <summary>
    /// The part of the screen (pixels from the top left) that the solid body of the menu window last seen
    /// over a veil will cover when the canvases draw this frame; null when it will not (closed, fading,
    /// turned). Whatever draws before the canvases is hidden there.
    /// </summary>
    private Rectangle? HiddenBySolidPanel()
    {
        // asked by the 3D view before its cameras and again by the canvases' drawing: worked out once a frame
        int frame = Runtime.Clock.frameCount;
        if (hiddenFrame == frame) return hiddenAt;
        hiddenFrame = frame;
        var panel = reg.solidPanel;
        if (panel is not null && !panel) reg.solidPanel = panel = null;
        return hiddenAt = panel?.SolidBodyThisFrame(reg.ScreenSize.Y);
    }

    private int hiddenFrame = -1;
    private Rectangle? hiddenAt;

    public void EndFrame()
    {
        // without drawing, the layout pass still runs once a frame so size notifications and control states follow
        if (!Windowed) LayoutPass();
    }

    public void Shutdown()
    {
        if (ReferenceEquals(reg.module, this)) reg.module = null;
        if (Windowed)
        {
            // GPU objects die with the window; free them now so a later window starts clean
            Sprite.ReleaseUploaded();
            PanelTextures.Release();
            UiIcons.ReleaseRegions();
            UiFonts.ReleaseGpu();
            UiAtlas.Release();
            UiDraw.Release();
        }
    }

    private void RefreshScreenSize()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w > 0 && h > 0) reg.ScreenSize = new Vector2(w, h);
    }

    /// <summary>Brings every rectangle, text layout and control state up to date (no drawing).</summary>
    public void LayoutPass()
    {
        reg.SortCanvases();
        var canvases = reg.canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.isActiveAndEnabled || !c.isRootCanvas) continue;
            Visit(c.gameObject, 1f, true, false, reg.ScreenSize.Y, root: true, Color.white);
        }
    }

    private void Visit(SceneObject obj, float alpha, bool interactable, bool draw, float screenH, bool root, Color tint)
    {
        if (!obj.activeInHierarchy || obj.destroyed) return;
        var comps = obj.components;
        RectTransform? rt = null;
        Mask? mask = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is RectTransform r) rt = r;
            else if (c is CanvasGroup g)
            {
                if (!g.enabled) continue;
                if (g.ignoreParentGroups) { alpha = g.alpha; interactable = g.interactable; }
                else { alpha *= g.alpha; interactable &= g.interactable; }
            }
            else if (c is Canvas cv) { if (!root && !cv.enabled) return; }
            else if (c is Mask m && m.isActiveAndEnabled) mask = m;
        }
        rt?.EnsureLayout();
        bool drawOwn = draw && alpha > 0.001f && (mask is null || mask.showMaskGraphic);
        var args = new UiDrawArgs(alpha, screenH, tint);
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.live) continue;
            if (c is Graphic gr)
            {
                gr.PrepareLayout();
                if (drawOwn) gr.Draw(args);
            }
            else if (c is Selectable s) s.OnGroupsChanged(interactable);
            else if (drawOwn && c is IUiDrawable d && rt is not null)
            {
                // such a widget draws with raylib's own functions
                UiDraw.BeginNative();
                try { d.DrawUi(rt, args); }
                finally { UiDraw.EndNative(); }
            }
        }
        bool clipped = false;
        if (draw && mask is not null && rt is not null)
        {
            UiDraw.PushClip(rt.GetScreenRect(), screenH);
            clipped = true;
        }
        var kids = obj.children;
        for (int i = 0; i < kids.Count; i++) Visit(kids[i], alpha, interactable, draw, screenH, root: false, tint);
        if (clipped) UiDraw.PopClip();
    }

    // ---- hit testing ----

    /// <summary>The topmost graphic under a screen point that takes the pointer.</summary>
    public RaycastResult Raycast(Vector2 screenPosition)
    {
        reg.SortCanvases();
        var canvases = reg.canvases;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (!c.isActiveAndEnabled || !c.isRootCanvas) continue;
            var g = Hit(c.gameObject, screenPosition, true, root: true);
            if (g is not null) return new RaycastResult { gameObject = g.gameObject, graphic = g, screenPosition = screenPosition };
        }
        return new RaycastResult { screenPosition = screenPosition };
    }

    private static Graphic? Hit(SceneObject obj, Vector2 p, bool blocks, bool root)
    {
        if (!obj.activeInHierarchy || obj.destroyed) return null;
        var comps = obj.components;
        RectTransform? rt = null;
        bool masked = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is RectTransform r) rt = r;
            else if (c is CanvasGroup g)
            {
                if (!g.enabled) continue;
                blocks = g.ignoreParentGroups ? g.blocksRaycasts : blocks && g.blocksRaycasts;
            }
            else if (c is Canvas cv) { if (!root && !cv.enabled) return null; }
            else if (c is Mask m && m.isActiveAndEnabled) masked = true;
        }
        if (masked && rt is not null && !rt.ContainsScreenPoint(p)) return null;
        var kids = obj.children;
        for (int i = kids.Count - 1; i >= 0; i--)
        {
            var h = Hit(kids[i], p, blocks, root: false);
            if (h is not null) return h;
        }
        if (!blocks) return null;
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            if (comps[i] is not Graphic g || !g.live || !g.raycastTarget) continue;
            var grt = g.rectTransform;
            if (!grt.ScreenPointToLocal(p, out var local)) continue;
            if (!grt.rect.Contains(local)) continue;
            if (!g.IsRaycastLocationValid(local)) continue;
            return g;
        }
        return null;
    }

    // ---- pointer events ----

    private PointerEventData Pointer(int id)
    {
        for (int i = 0; i < pointers.Count; i++) if (pointers[i].pointerId == id) return pointers[i];
        var e = new PointerEventData { pointerId = id };
        pointers.Add(e);
        return e;
    }

    /// <summary>The state of a pointer the UI has seen (null when it never has).</summary>
    public PointerEventData? GetPointer(int id)
    {
        for (int i = 0; i < pointers.Count; i++) if (pointers[i].pointerId == id) return pointers[i];
        return null;
    }

    /// <summary>Whether the UI holds the gesture of this pointer (it went down on a UI graphic).</summary>
    public bool IsCapturing(int pointerId) => GetPointer(pointerId) is { captured: true };

    public bool TryHandlePointer(PointerPhase phase, int pointerId, Vector2 position, Vector2 delta)
    {
        var e = Pointer(pointerId);
        e.position = position;
        e.delta = delta;
        e.used = false;
        switch (phase)
        {
            case PointerPhase.Move:
            {
                var hit = Raycast(position);
                e.pointerCurrentRaycast = hit;
                ProcessHover(e, hit.gameObject);
                return hit.isValid || e.captured;
            }
            case PointerPhase.Down:
            {
                if (e.pressed) ReleasePress(e, position);
                var hit = Raycast(position);
                e.pointerCurrentRaycast = hit;
                e.pointerPressRaycast = hit;
                ProcessHover(e, hit.gameObject);
                e.pressed = true;
                e.captured = hit.isValid;
                e.pressPosition = position;
                e.eligibleForClick = true;
                e.dragging = false;
                e.useDragThreshold = true;
                e.clickTime = (float)Runtime.Clock.unscaledTime;
                var go = hit.gameObject;
                UpdateSelection(go);
                var press = ExecuteHierarchy<IPointerDownHandler>(go, e, static (h, d) => h.OnPointerDown(d))
                            ?? FindHandler<IPointerClickHandler>(go);
                e.pointerPress = press;
                e.rawPointerPress = go;
                e.pointerDrag = FindHandler<IDragHandler>(go);
                if (e.pointerDrag is not null)
                    Execute<IInitializePotentialDragHandler>(e.pointerDrag, e, static (h, d) => h.OnInitializePotentialDrag(d));
                return e.captured;
            }
            case PointerPhase.Drag:
            {
                if (!e.pressed) return false;
                var hit = Raycast(position);
                e.pointerCurrentRaycast = hit;
                ProcessHover(e, hit.gameObject);
                if (e.pointerDrag is not null && !e.dragging)
                {
                    float thr = Runtime.PixelDragThreshold;
                    if (!e.useDragThreshold || Vector2.DistanceSquared(position, e.pressPosition) >= thr * thr)
                    {
                        Execute<IBeginDragHandler>(e.pointerDrag, e, static (h, d) => h.OnBeginDrag(d));
                        e.dragging = true;
                        if (e.pointerPress is not null && !ReferenceEquals(e.pointerPress, e.pointerDrag))
                        {
                            // a drag that starts on a control inside a scroll area takes the gesture from the control
                            Execute<IPointerUpHandler>(e.pointerPress, e, static (h, d) => h.OnPointerUp(d));
                            e.eligibleForClick = false;
                            e.pointerPress = null;
                            e.rawPointerPress = null;
                        }
                    }
                }
                if (e.dragging && e.pointerDrag is not null)
                    Execute<IDragHandler>(e.pointerDrag, e, static (h, d) => h.OnDrag(d));
                return e.captured;
            }
            case PointerPhase.Up:
            {
                if (!e.pressed) return false;
                bool captured = e.captured;
                ReleasePress(e, position);
                if (pointerId != 0) ProcessHover(e, null);
                return captured;
            }
        }
        return false;
    }

    private void ReleasePress(PointerEventData e, Vector2 position)
    {
        var hit = Raycast(position);
        e.pointerCurrentRaycast = hit;
        if (e.pointerPress is not null)
            Execute<IPointerUpHandler>(e.pointerPress, e, static (h, d) => h.OnPointerUp(d));
        var clickHandler = FindHandler<IPointerClickHandler>(hit.gameObject);
        if (e.pointerPress is not null && e.eligibleForClick && ReferenceEquals(e.pointerPress, clickHandler))
        {
            e.clickCount++;
            Execute<IPointerClickHandler>(e.pointerPress, e, static (h, d) => h.OnPointerClick(d));
        }
        if (e.pointerDrag is not null && e.dragging)
            Execute<IEndDragHandler>(e.pointerDrag, e, static (h, d) => h.OnEndDrag(d));
        e.pressed = false;
        e.captured = false;
        e.dragging = false;
        e.eligibleForClick = false;
        e.pointerPress = null;
        e.rawPointerPress = null;
        e.pointerDrag = null;
    }

    private void ProcessHover(PointerEventData e, SceneObject? now)
    {
        var old = e.pointerEnter;
        if (old is not null && old.destroyed) old = null;
        if (ReferenceEquals(old, now)) { e.pointerEnter = now; return; }
        var common = CommonRoot(old, now);
        for (var o = old; o is not null && !ReferenceEquals(o, common); o = o.parent)
            Execute<IPointerExitHandler>(o, e, static (h, d) => h.OnPointerExit(d));
        e.pointerEnter = now;
        for (var o = now; o is not null && !ReferenceEquals(o, common); o = o.parent)
            Execute<IPointerEnterHandler>(o, e, static (h, d) => h.OnPointerEnter(d));
    }

    private static SceneObject? CommonRoot(SceneObject? a, SceneObject? b)
    {
        for (var x = a; x is not null; x = x.parent)
            for (var y = b; y is not null; y = y.parent)
                if (ReferenceEquals(x, y)) return x;
        return null;
    }

    private void UpdateSelection(SceneObject? hit)
    {
        SceneObject? target = null;
        for (var o = hit; o is not null; o = o.parent)
        {
            if (HasLive<Selectable>(o)) { target = o; break; }
        }
        Select(reg, target);
    }

    internal static void Select(UiRegistry reg, SceneObject? obj)
    {
        var old = reg.selected;
        if (ReferenceEquals(old, obj)) return;
        reg.selected = obj;
        if (old is not null && !old.destroyed) Execute<IDeselectHandler>(old, null, static (h, _) => h.OnDeselect());
        if (obj is not null && !obj.destroyed) Execute<ISelectHandler>(obj, null, static (h, _) => h.OnSelect());
    }

    // ---- keyboard (through the input module) and wheel (windowed) ----

    private void PollKeyboard()
    {
        var sel = reg.selected;
        InputField? field = null;
        if (sel is not null && !sel.destroyed)
        {
            var comps = sel.components;
            for (int i = 0; i < comps.Count; i++) if (comps[i] is InputField f && f.isFocused) { field = f; break; }
        }
        if (field is null) return;
        // typed text and the editing keys come through the input module, so a run without a window types too
        var input = Runtime.GetModule<InputModule>();
        if (input is null) return;
        var typed = input.TypedThisFrame;
        for (int i = 0; i < typed.Count; i++) field.ReceiveChar(typed[i]);
        if (input.GetKeyDown(KeyCode.Backspace) || (Windowed && Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))) field.ReceiveBackspace();
        if (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter) || input.GetKeyDown(KeyCode.Escape))
            field.Submit();
    }

    private void PollWheel()
    {
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel == Vector2.Zero) return;
        var m = Raylib.GetMousePosition();
        var pos = new Vector2(m.X, reg.ScreenSize.Y - m.Y);
        var e = Pointer(0);
        var hit = Raycast(pos);
        var target = FindHandler<IScrollHandler>(hit.gameObject);
        if (target is null) return;
        e.scrollDelta = wheel;
        Execute<IScrollHandler>(target, e, static (h, d) => h.OnScroll(d));
        e.scrollDelta = Vector2.Zero;
    }

    // ---- dispatch helpers ----

    private static bool HasLive<T>(SceneObject o) where T : class
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is T && comps[i].live) return true;
        return false;
    }

    /// <summary>The nearest object, from <paramref name="start"/> up, with a live component of type T.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var o = start; o is not null; o = o.parent)
            if (!o.destroyed && HasLive<T>(o)) return o;
        return null;
    }

    private static SceneObject? ExecuteHierarchy<T>(SceneObject? start, PointerEventData e, Action<T, PointerEventData> call) where T : class
    {
        var target = FindHandler<T>(start);
        if (target is not null) Execute(target, e, call);
        return target;
    }

    /// <summary>Calls every live component of type T on the object, reporting handler faults like other callbacks.</summary>
    private static void Execute<T>(SceneObject target, PointerEventData? e, Action<T, PointerEventData> call) where T : class
    {
        var comps = target.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T h || !c.live) continue;
            try { call(h, e!); }
            catch (Exception ex) when (!target.runtime.RethrowExceptions)
            {
                target.runtime.components.Report(c, typeof(T).Name, ex);
            }
        }
    }
}
