/*
 * Translates a browser key code into the engine's key by looking it up in a dictionary that is
 * built once, when the class is initialised, and only read after that; a null code gives Key.None
 * without a lookup.
 */
using Engine.Input;

namespace Web.Hosting;

/// <summary>The browser's physical key codes (KeyboardEvent.code, by place on the keyboard) mapped to <see cref="Key"/>.</summary>
public static class KeyMap
{
    private static readonly Dictionary<string, Key> sByCode = Build();

    /// <summary>The key of a code, or <see cref="Key.None"/> for a code the game has no key for.</summary>
    public static Key FromCode(string? pCode) =>
        pCode is not null && sByCode.TryGetValue(pCode, out var aKey) ? aKey : Key.None;

    private static Dictionary<string, Key> Build()
    {
        // Codes match exactly, case included: "KeyA" is found, "keya" is not.
        var aMap = new Dictionary<string, Key>(StringComparer.Ordinal);
        // Adds the letter's offset to Key.A, so "KeyC" gives Key.A + 2; this needs A to Z to stay
        // consecutive and in order in Key, as the next two loops need for the digits and F1 to
        // F12.
        for (var c = 'A'; c <= 'Z'; c++) aMap["Key" + c] = Key.A + (c - 'A');
        for (var d = 0; d <= 9; d++) aMap["Digit" + d] = Key.Digit0 + d;
        // Counts from 1, hence the f - 1: "F5" gives Key.F1 + 4.
        for (var f = 1; f <= 12; f++) aMap["F" + f] = Key.F1 + (f - 1);
        aMap["Escape"] = Key.Escape;
        aMap["Space"] = Key.Space;
        aMap["Enter"] = Key.Enter;
        // Shares Key.Enter with the main key, so callers cannot tell the two apart, unlike the
        // left and right modifiers below.
        aMap["NumpadEnter"] = Key.Enter;
        aMap["Backspace"] = Key.Backspace;
        aMap["Tab"] = Key.Tab;
        aMap["ArrowUp"] = Key.UpArrow;
        aMap["ArrowDown"] = Key.DownArrow;
        aMap["ArrowLeft"] = Key.LeftArrow;
        aMap["ArrowRight"] = Key.RightArrow;
        aMap["ShiftLeft"] = Key.LeftShift;
        aMap["ShiftRight"] = Key.RightShift;
        aMap["ControlLeft"] = Key.LeftControl;
        aMap["ControlRight"] = Key.RightControl;
        aMap["AltLeft"] = Key.LeftAlt;
        aMap["AltRight"] = Key.RightAlt;
        aMap["Insert"] = Key.Insert;
        aMap["Delete"] = Key.Delete;
        aMap["Home"] = Key.Home;
        aMap["End"] = Key.End;
        aMap["PageUp"] = Key.PageUp;
        aMap["PageDown"] = Key.PageDown;
        return aMap;
    }
}
