/*
 * Gives each key a fixed number, so casting a KeyCode to int yields the key code directly, with no
 * lookup table in between. Members without a number take the previous value plus one, so inserting
 * or reordering a name inside such a run shifts the codes that follow it.
 */
namespace Tenpin.Engine;

/// <summary>Keyboard keys (the numbers are raylib's key codes).</summary>
public enum KeyCode
{
    None = 0,
    Space = 32, Quote = 39, Comma = 44, Minus = 45, Period = 46, Slash = 47,
    Alpha0 = 48, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Semicolon = 59, Equals = 61,
    /// <summary>
    /// Counting up from 65 puts Z at 90, just below LeftBracket at 91.
    /// </summary>
    A = 65, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    LeftBracket = 91, Backslash = 92, RightBracket = 93, BackQuote = 96,
    /// <summary>Also the back key.</summary>
    Escape = 256,
    Return = 257, Tab = 258, Backspace = 259, Insert = 260, Delete = 261,
    RightArrow = 262, LeftArrow = 263, DownArrow = 264, UpArrow = 265,
    PageUp = 266, PageDown = 267, Home = 268, End = 269,
    CapsLock = 280, ScrollLock = 281, Numlock = 282, Print = 283, Pause = 284,
    F1 = 290, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Keypad0 = 320, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadPeriod = 330, KeypadDivide = 331, KeypadMultiply = 332, KeypadMinus = 333, KeypadPlus = 334, KeypadEnter = 335, KeypadEquals = 336,
    LeftShift = 340, LeftControl = 341, LeftAlt = 342, LeftCommand = 343,
    RightShift = 344, RightControl = 345, RightAlt = 346, RightCommand = 347, Menu = 348,
}
