/*
 * Feeds the mouse, touch, key and text events of one SDL window into the static InputFeed. The
 * constructor subscribes Handle to the window and FollowTextEntry to the end of each frame, and
 * both stay registered until Dispose. Handle translates each event as it arrives, while
 * FollowTextEntry carries the engine's wish for text the other way, to SDL.
 */
using Lumwick.Platform.UI;
using SDL;
using static SDL.SDL_EventType;
using static SDL.SDL3;

namespace Orvu.Desktop;

/// <summary>Passes a window's mouse, touch and key events on to the engine's input.</summary>
public sealed unsafe class SdlInput : IDisposable
{
    private readonly DesktopWindow _window;
    /// <summary>
    /// What SDL was last told about text entry, so that FollowTextEntry calls it only on a change;
    /// it starts false, with no text wanted.
    /// </summary>
    private bool _takesText;

    public SdlInput(DesktopWindow window)
    {
        _window = window;
        window.EventReceived += Handle;
        FrameLoop.Add(FramePhase.End, FollowTextEntry);

        // The engine shows the mouse as a touch itself; SDL's copies would be second presses.
        SDL_SetHint(SDL_HINT_TOUCH_MOUSE_EVENTS, "0");
        SDL_SetHint(SDL_HINT_MOUSE_TOUCH_EVENTS, "0");
        // The click that brings the window to the front also arrives as a button press, instead of
        // being spent on the focus alone.
        SDL_SetHint(SDL_HINT_MOUSE_FOCUS_CLICKTHROUGH, "1");
    }

    /// <summary>
    /// Both registrations hold a delegate to this object, so without their removal it would stay
    /// reachable and go on handling events.
    /// </summary>
    public void Dispose()
    {
        _window.EventReceived -= Handle;
        FrameLoop.Remove(FramePhase.End, FollowTextEntry);
    }

    /// <summary>Lets the input method compose text only while a field wants it, because it swallows keys.</summary>
    private void FollowTextEntry()
    {
        if (_takesText == Input.WantsText)
            return;

        _takesText = Input.WantsText;
        if (_takesText)
            SDL_StartTextInput(_window.Handle);
        else
            SDL_StopTextInput(_window.Handle);
    }

    private void Handle(SDL_Event report)
    {
        switch (report.Type)
        {
            case SDL_EVENT_MOUSE_MOTION:
                InputFeed.MouseMove(_window.ToScreen(report.motion.x, report.motion.y));
                break;
            // A button that Translate answers with null fails the pattern, so its event matches no
            // case and is dropped; unnamed keys below go the same way.
            case SDL_EVENT_MOUSE_BUTTON_DOWN when Translate(report.button.Button) is { } button:
                // The pointer goes to the place of the click first, so that the press does not
                // land on an older position.
                InputFeed.MouseMove(_window.ToScreen(report.button.x, report.button.y));
                InputFeed.MouseDown(button);
                break;
            case SDL_EVENT_MOUSE_BUTTON_UP when Translate(report.button.Button) is { } button:
                InputFeed.MouseUp(button);
                break;
            case SDL_EVENT_MOUSE_WHEEL:
                InputFeed.Scroll(new Vector2(report.wheel.x, report.wheel.y));
                break;
            case SDL_EVENT_FINGER_DOWN:
                InputFeed.TouchDown((long)report.tfinger.fingerID, PositionOf(report.tfinger));
                break;
            case SDL_EVENT_FINGER_MOTION:
                InputFeed.TouchMove((long)report.tfinger.fingerID, PositionOf(report.tfinger));
                break;
            case SDL_EVENT_FINGER_UP:
                InputFeed.TouchUp((long)report.tfinger.fingerID);
                break;
            case SDL_EVENT_FINGER_CANCELED:
                InputFeed.TouchCancel((long)report.tfinger.fingerID);
                break;
            case SDL_EVENT_KEY_DOWN when SdlKeys.Translate(report.key.key) is { } key:
                InputFeed.KeyDown(key);
                break;
            case SDL_EVENT_KEY_UP when SdlKeys.Translate(report.key.key) is { } key:
                InputFeed.KeyUp(key);
                break;
            case SDL_EVENT_TEXT_INPUT when report.text.GetText() is { } text:
                InputFeed.Type(text);
                break;
        }
    }

    /// <summary>
    /// SDL gives a finger's place as fractions of the window, counted from the top left, whereas
    /// the result is in pixels with y counted upwards: on a screen of 800 by 600, (0.25, 0.25)
    /// becomes (200, 450).
    /// </summary>
    private static Vector2 PositionOf(in SDL_TouchFingerEvent finger) =>
        new(finger.x * Screen.Width, (1 - finger.y) * Screen.Height);

    private static MouseButton? Translate(SDLButton button) => button switch
    {
        SDLButton.SDL_BUTTON_LEFT => MouseButton.Left,
        SDLButton.SDL_BUTTON_RIGHT => MouseButton.Right,
        SDLButton.SDL_BUTTON_MIDDLE => MouseButton.Middle,
        _ => null,
    };
}
