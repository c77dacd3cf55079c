using System.Numerics;
using Raylib_cs;

namespace Tenpin.Engine;

/// <summary>Keys and mouse of the current runtime's input module (all false and zero without one).</summary>
public static class Input
{
    private static InputModule? M => Runtime.CurrentOrNull?.GetModule<InputModule>();

    public static bool GetKey(KeyCode key) => M?.GetKey(key) ?? false;
    public static bool GetKeyDown(KeyCode key) => M?.GetKeyDown(key) ?? false;
    public static bool GetKeyUp(KeyCode key) => M?.GetKeyUp(key) ?? false;
    public static bool anyKey => M?.anyKey ?? false;
    public static bool anyKeyDown => M?.anyKeyDown ?? false;

    /// <summary>The back key (Escape) went down this frame.</summary>
    public static bool backKeyDown => GetKeyDown(KeyCode.Escape);

    /// <summary>Puts a modal layer on top of the key interceptors (see <see cref="InputModule.AddKeyInterceptor"/>).</summary>
    public static void AddKeyInterceptor(IKeyInterceptor interceptor) => M?.AddKeyInterceptor(interceptor);
    public static void RemoveKeyInterceptor(IKeyInterceptor interceptor) => M?.RemoveKeyInterceptor(interceptor);

    /// <summary>0 left, 1 right, 2 middle.</summary>
    public static bool GetMouseButton(int button) => M?.GetMouseButton(button) ?? false;
    public static bool GetMouseButtonDown(int button) => M?.GetMouseButtonDown(button) ?? false;
    public static bool GetMouseButtonUp(int button) => M?.GetMouseButtonUp(button) ?? false;

    /// <summary>Pixels from the bottom left.</summary>
    public static Vector2 mousePosition => M?.mousePosition ?? Vector2.Zero;

    /// <summary>The pointer drag threshold in whole pixels (10 until the game changes it).</summary>
    public static int pixelDragThreshold
    {
        get => M?.pixelDragThreshold ?? 10;
        set { if (M is { } m) m.pixelDragThreshold = value; }
    }
}

/// <summary>Keys that only developer aids read: they report nothing unless the runtime's debug setting is on.</summary>
public static class DebugKeys
{
    private static bool On => Runtime.CurrentOrNull?.IsDebug ?? false;
    public static bool GetKey(KeyCode key) => On && Input.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => On && Input.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => On && Input.GetKeyUp(key);
}

/// <summary>The raylib window's keyboard and mouse, with y flipped so the origin is at the bottom left.</summary>
internal sealed class RaylibInputDevice : IInputDevice
{
    private Vector2 last = new(float.NaN, float.NaN);
    private bool pressed;

    public void Poll(InputModule input)
    {
        if (!Raylib.IsWindowReady()) return;
        int k;
        while ((k = Raylib.GetKeyPressed()) != 0) input.InjectKey((KeyCode)k, true);
        int guard = 0;
        while ((k = Raylib.GetCharPressed()) != 0 && guard++ < 64) input.InjectChar(k);
        for (int slot = 1; slot < 512; slot++)
            if (input.IsHeld(slot) && !Raylib.IsKeyDown((KeyboardKey)slot)) input.InjectKey((KeyCode)slot, false);

        var m = Raylib.GetMousePosition();
        var pos = new Vector2(m.X, Raylib.GetScreenHeight() - m.Y);
        bool moved = pos != last;
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) { input.InjectPointer(PointerPhase.Down, pos); pressed = true; }
        else if (pressed && moved) input.InjectPointer(PointerPhase.Drag, pos);
        else if (!pressed && moved) input.InjectPointer(PointerPhase.Move, pos);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left) && pressed) { input.InjectPointer(PointerPhase.Up, pos); pressed = false; }
        last = pos;

        if (Raylib.IsMouseButtonPressed(MouseButton.Right)) input.InjectMouseButton(1, true);
        if (Raylib.IsMouseButtonReleased(MouseButton.Right)) input.InjectMouseButton(1, false);
        if (Raylib.IsMouseButtonPressed(MouseButton.Middle)) input.InjectMouseButton(2, true);
        if (Raylib.IsMouseButtonReleased(MouseButton.Middle)) input.InjectMouseButton(2, false);
    }
}
