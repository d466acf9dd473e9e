/*
 * Maps SDL key codes to the engine's KeyCode for SdlInput, where the first matching arm wins.
 * Codes up to SDLK_DELETE are cast as they are if KeyCode defines the same number. F1 to F12 keep
 * their distance from F1, so SDLK_F3 gives KeyCode.F1 + 2. Other keys are matched singly, or give
 * null.
 */
using Lumwick.Platform.UI;
using SDL;
using static SDL.SDL_Keycode;

namespace Orvu.Desktop;

internal static class SdlKeys
{
    /// <summary>Null for a key that the engine has no name for.</summary>
    public static KeyCode? Translate(SDL_Keycode key) => key switch
    {
        <= SDLK_DELETE when Enum.IsDefined((KeyCode)key) && key != SDLK_UNKNOWN => (KeyCode)key,
        >= SDLK_F1 and <= SDLK_F12 => KeyCode.F1 + (int)(key - SDLK_F1),
        SDLK_AC_BACK => KeyCode.Escape,
        SDLK_KP_ENTER => KeyCode.Return,
        SDLK_UP => KeyCode.Up,
        SDLK_DOWN => KeyCode.Down,
        SDLK_LEFT => KeyCode.Left,
        SDLK_RIGHT => KeyCode.Right,
        SDLK_INSERT => KeyCode.Insert,
        SDLK_HOME => KeyCode.Home,
        SDLK_END => KeyCode.End,
        SDLK_PAGEUP => KeyCode.PageUp,
        SDLK_PAGEDOWN => KeyCode.PageDown,
        SDLK_LSHIFT => KeyCode.LeftShift,
        SDLK_RSHIFT => KeyCode.RightShift,
        SDLK_LCTRL => KeyCode.LeftCtrl,
        SDLK_RCTRL => KeyCode.RightCtrl,
        SDLK_LALT => KeyCode.LeftAlt,
        SDLK_RALT => KeyCode.RightAlt,
        _ => null,
    };
}
