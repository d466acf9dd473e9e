namespace Lumwick.Platform.UI;

/// <summary>A key of the keyboard. One that types a character has the character's code; Escape is also the back key.</summary>
public enum KeyCode
{
    None = 0,
    Backspace = '\b',
    Tab = '\t',
    Return = '\r',
    Escape = '\e',
    Space = ' ',
    Quote = '\'',
    Comma = ',',
    Minus = '-',
    Period = '.',
    Slash = '/',
    Digit0 = '0', Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Semicolon = ';',
    EqualsSign = '=',
    LeftBracket = '[',
    Backslash = '\\',
    RightBracket = ']',
    Backquote = '`',
    A = 'a', B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Delete = 127,
    Up = 256, Down, Left, Right,
    Insert, Home, End, PageUp, PageDown,
    LeftShift, RightShift, LeftCtrl, RightCtrl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>Finds keys by the names that content uses: "a", "7", "space", "left shift", "Page Up".</summary>
public static class KeyNames
{
    private static readonly Dictionary<string, KeyCode> Known = new(StringComparer.OrdinalIgnoreCase)
    {
        ["enter"] = KeyCode.Return,
    };

    public static bool TryParse(string name, out KeyCode key)
    {
        if (Known.TryGetValue(name, out key))
            return true;

        if (name is [var character])
            key = char.IsAscii(character) ? (KeyCode)char.ToLowerInvariant(character) : KeyCode.None;
        else if (name is [var first, ..] && char.IsLetter(first))
            Enum.TryParse(name.Replace(" ", ""), ignoreCase: true, out key);

        return key != KeyCode.None && Enum.IsDefined(key) && Known.TryAdd(name, key);
    }

    public static KeyCode Parse(string name) =>
        TryParse(name, out var key) ? key : throw new ArgumentException($"No key is named '{name}'.", nameof(name));
}
