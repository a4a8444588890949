/*
 * Turns SDL scan codes into engine keys through one table that is filled when the type is first
 * used and only read afterwards. Build writes the contiguous runs, then the pairs from singles,
 * and ToKey answers from the result with a range check and an array read. The window's event
 * dispatch calls ToKey for key presses and releases that are not repeats.
 */
using Corvane.Engine.Input;
using SDL;

namespace Corvane.Engine.Hosting;

/// <summary>Turns SDL's scan codes, which name physical keys, into our keys.</summary>
internal static class SdlKeyMap
{
    // Declared before the table built from it: static fields start in the order they are written.
    private static readonly (SDL_Scancode Code, Key Key)[] singles =
    [
        (SDL_Scancode.SDL_SCANCODE_UP, Key.Up),
        (SDL_Scancode.SDL_SCANCODE_DOWN, Key.Down),
        (SDL_Scancode.SDL_SCANCODE_LEFT, Key.Left),
        (SDL_Scancode.SDL_SCANCODE_RIGHT, Key.Right),
        (SDL_Scancode.SDL_SCANCODE_SPACE, Key.Space),
        (SDL_Scancode.SDL_SCANCODE_RETURN, Key.Enter),
        (SDL_Scancode.SDL_SCANCODE_RETURN2, Key.Enter),
        (SDL_Scancode.SDL_SCANCODE_ESCAPE, Key.Escape),
        (SDL_Scancode.SDL_SCANCODE_TAB, Key.Tab),
        (SDL_Scancode.SDL_SCANCODE_BACKSPACE, Key.Backspace),
        (SDL_Scancode.SDL_SCANCODE_INSERT, Key.Insert),
        (SDL_Scancode.SDL_SCANCODE_DELETE, Key.Delete),
        (SDL_Scancode.SDL_SCANCODE_HOME, Key.Home),
        (SDL_Scancode.SDL_SCANCODE_END, Key.End),
        (SDL_Scancode.SDL_SCANCODE_PAGEUP, Key.PageUp),
        (SDL_Scancode.SDL_SCANCODE_PAGEDOWN, Key.PageDown),
        (SDL_Scancode.SDL_SCANCODE_LSHIFT, Key.LeftShift),
        (SDL_Scancode.SDL_SCANCODE_RSHIFT, Key.RightShift),
        (SDL_Scancode.SDL_SCANCODE_LCTRL, Key.LeftControl),
        (SDL_Scancode.SDL_SCANCODE_RCTRL, Key.RightControl),
        (SDL_Scancode.SDL_SCANCODE_LALT, Key.LeftAlt),
        (SDL_Scancode.SDL_SCANCODE_RALT, Key.RightAlt),
        (SDL_Scancode.SDL_SCANCODE_LGUI, Key.LeftSuper),
        (SDL_Scancode.SDL_SCANCODE_RGUI, Key.RightSuper),
        (SDL_Scancode.SDL_SCANCODE_CAPSLOCK, Key.CapsLock),
        (SDL_Scancode.SDL_SCANCODE_NUMLOCKCLEAR, Key.NumLock),
        (SDL_Scancode.SDL_SCANCODE_SCROLLLOCK, Key.ScrollLock),
        (SDL_Scancode.SDL_SCANCODE_PRINTSCREEN, Key.PrintScreen),
        (SDL_Scancode.SDL_SCANCODE_PAUSE, Key.Pause),
        (SDL_Scancode.SDL_SCANCODE_APPLICATION, Key.Menu),
        (SDL_Scancode.SDL_SCANCODE_MENU, Key.Menu),
        (SDL_Scancode.SDL_SCANCODE_MINUS, Key.Minus),
        (SDL_Scancode.SDL_SCANCODE_EQUALS, Key.Equals),
        (SDL_Scancode.SDL_SCANCODE_LEFTBRACKET, Key.LeftBracket),
        (SDL_Scancode.SDL_SCANCODE_RIGHTBRACKET, Key.RightBracket),
        (SDL_Scancode.SDL_SCANCODE_BACKSLASH, Key.Backslash),
        (SDL_Scancode.SDL_SCANCODE_NONUSHASH, Key.Backslash),
        (SDL_Scancode.SDL_SCANCODE_SEMICOLON, Key.Semicolon),
        (SDL_Scancode.SDL_SCANCODE_APOSTROPHE, Key.Apostrophe),
        (SDL_Scancode.SDL_SCANCODE_GRAVE, Key.Grave),
        (SDL_Scancode.SDL_SCANCODE_COMMA, Key.Comma),
        (SDL_Scancode.SDL_SCANCODE_PERIOD, Key.Period),
        (SDL_Scancode.SDL_SCANCODE_SLASH, Key.Slash),
        (SDL_Scancode.SDL_SCANCODE_NONUSBACKSLASH, Key.IsoBackslash),
        (SDL_Scancode.SDL_SCANCODE_KP_PERIOD, Key.KeypadPeriod),
        (SDL_Scancode.SDL_SCANCODE_KP_DIVIDE, Key.KeypadDivide),
        (SDL_Scancode.SDL_SCANCODE_KP_MULTIPLY, Key.KeypadMultiply),
        (SDL_Scancode.SDL_SCANCODE_KP_MINUS, Key.KeypadMinus),
        (SDL_Scancode.SDL_SCANCODE_KP_PLUS, Key.KeypadPlus),
        (SDL_Scancode.SDL_SCANCODE_KP_ENTER, Key.KeypadEnter),
        (SDL_Scancode.SDL_SCANCODE_KP_EQUALS, Key.KeypadEquals),
    ];

    /// <summary>
    /// Build loops over singles, so with the two fields swapped it would meet null and the type
    /// would fail to initialise.
    /// </summary>
    private static readonly Key[] keys = Build();

    /// <summary>
    /// The casts to uint fold both range checks into one: a code of -1 becomes 4294967295, fails
    /// the comparison and gives Key.None, as does a code past the end.
    /// </summary>
    public static Key ToKey(SDL_Scancode code) => (uint)code < (uint)keys.Length ? keys[(int)code] : Key.None;

    private static Key[] Build()
    {
        // Elements start as default(Key), and a code that nothing below fills keeps that value.
        var map = new Key[(int)SDL_Scancode.SDL_SCANCODE_COUNT];

        // Letters, digits, function keys and keypad digits are runs in both tables.
        Run(map, SDL_Scancode.SDL_SCANCODE_A, Key.A, 26);
        // SDL puts 0 after 9, not before 1, so the run stops at nine keys and 0 is set by itself.
        Run(map, SDL_Scancode.SDL_SCANCODE_1, Key.Digit1, 9);
        map[(int)SDL_Scancode.SDL_SCANCODE_0] = Key.Digit0;
        // In SDL the code after F12 is Print Screen, so a longer run would spill onto other keys.
        Run(map, SDL_Scancode.SDL_SCANCODE_F1, Key.F1, 12);
        Run(map, SDL_Scancode.SDL_SCANCODE_KP_1, Key.Keypad1, 9);
        map[(int)SDL_Scancode.SDL_SCANCODE_KP_0] = Key.Keypad0;

        // Two codes may share a key, as RETURN and RETURN2 both give Enter. These writes come
        // last, so a pair here overrides a run that covers the same code.
        foreach (var (code, key) in singles)
            map[(int)code] = key;
        return map;
    }

    /// <summary>
    /// Adds the same offset on both sides, so both enums must be gapless over the run: from A, i =
    /// 2 maps SDL's C to Key.A + 2. A member inserted inside such a run of Key would shift the
    /// later keys with no error here.
    /// </summary>
    private static void Run(Key[] map, SDL_Scancode first, Key firstKey, int count)
    {
        for (var i = 0; i < count; i++)
            map[(int)first + i] = firstKey + i;
    }
}
