namespace Corvane.Engine.Input;

/// <summary>
/// A key of a desktop keyboard, named for its place on a US layout. Keys follow the physical position, so bindings such
/// as W, A, S, D stay under the same fingers on any layout; the characters a key types come through
/// <see cref="TextEntry"/>.
/// </summary>
[Script]
public enum Key
{
    None,

    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,

    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,

    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,

    Up, Down, Left, Right,

    Space, Enter, Escape, Tab, Backspace,
    Insert, Delete, Home, End, PageUp, PageDown,

    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,

    /// <summary>The system key: Windows, Command or Super.</summary>
    LeftSuper,
    RightSuper,

    CapsLock, NumLock, ScrollLock, PrintScreen, Pause,

    /// <summary>The context-menu key.</summary>
    Menu,

    Minus, Equals, LeftBracket, RightBracket, Backslash, Semicolon, Apostrophe,

    /// <summary>The key left of 1, which types ` on a US layout.</summary>
    Grave,
    Comma,
    Period,
    Slash,

    /// <summary>The extra key beside left shift on ISO keyboards.</summary>
    IsoBackslash,

    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadPeriod, KeypadDivide, KeypadMultiply, KeypadMinus, KeypadPlus, KeypadEnter, KeypadEquals,
}
