/*
 * Translates key names from text into key codes through two case-insensitive tables, each built
 * once when the class is first used. FromLegacyName yields a single key and also accepts the
 * enum's own names, while FromPathName yields an array, because a path name can stand for several
 * keys. The tables are kept apart because the same word can differ between them: "enter" is the
 * keypad key in the legacy table but Return in the path table.
 */
namespace Platform.Input;

/// <summary>Key names: the legacy ones ("left shift", "up", "[1]") and control-path ones ("leftShift", "upArrow", "numpad1").</summary>
internal static class KeyNames
{
    private static readonly Dictionary<string, KeyCode> _legacy = BuildLegacy();
    /// <summary>
    /// FromPathName hands out these arrays themselves, not copies, so callers must only read them;
    /// a change would affect every later lookup.
    /// </summary>
    private static readonly Dictionary<string, KeyCode[]> _paths = BuildPaths();

    /// <summary>Legacy name (case-insensitive) or the enum's own name; None when unknown.</summary>
    public static KeyCode FromLegacyName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return KeyCode.None;
        string n = name.Trim();
        // The table goes first, so its meaning wins wherever a legacy name and an enum name are
        // spelled alike.
        if (_legacy.TryGetValue(n, out var k)) return k;
        // Enum.TryParse also accepts numbers, so "50" could pass as whichever key has that value;
        // the int check refuses such text. A single digit such as "1" never gets here, as the
        // table has it as Alpha1.
        if (Enum.TryParse<KeyCode>(n, true, out var e) && Enum.IsDefined(e) && !int.TryParse(n, out _)) return e;
        return KeyCode.None;
    }

    /// <summary>The keys a keyboard control name stands for ("shift" is either shift key); null when unknown.</summary>
    public static KeyCode[]? FromPathName(string name) => _paths.TryGetValue(name, out var keys) ? keys : null;

    private static Dictionary<string, KeyCode> BuildLegacy()
    {
        var d = new Dictionary<string, KeyCode>(StringComparer.OrdinalIgnoreCase);
        // Counts up from the first key of a run, so the enum must keep A to Z adjacent and in
        // order: 'c' is A + 2. The digit, keypad, function key and mouse runs below depend on the
        // same rule.
        for (char c = 'a'; c <= 'z'; c++) d[c.ToString()] = KeyCode.A + (c - 'a');
        for (int i = 0; i <= 9; i++)
        {
            d[i.ToString()] = KeyCode.Alpha0 + i;
            // Brackets mark the keypad: "1" is Alpha1 and "[1]" is Keypad1.
            d[$"[{i}]"] = KeyCode.Keypad0 + i;
        }
        // Names start at 1 but the offset at 0, so "f5" is F1 + 4.
        for (int i = 1; i <= 12; i++) d["f" + i] = KeyCode.F1 + (i - 1);
        for (int i = 0; i < 5; i++) d["mouse " + i] = KeyCode.Mouse0 + i;
        d["[.]"] = KeyCode.KeypadPeriod; d["[/]"] = KeyCode.KeypadDivide; d["[*]"] = KeyCode.KeypadMultiply;
        d["[-]"] = KeyCode.KeypadMinus; d["[+]"] = KeyCode.KeypadPlus; d["enter"] = KeyCode.KeypadEnter;
        d["space"] = KeyCode.Space; d["return"] = KeyCode.Return; d["escape"] = KeyCode.Escape;
        d["backspace"] = KeyCode.Backspace; d["tab"] = KeyCode.Tab; d["caps lock"] = KeyCode.CapsLock;
        d["left shift"] = KeyCode.LeftShift; d["right shift"] = KeyCode.RightShift;
        d["left ctrl"] = KeyCode.LeftControl; d["right ctrl"] = KeyCode.RightControl;
        d["left alt"] = KeyCode.LeftAlt; d["right alt"] = KeyCode.RightAlt;
        d["up"] = KeyCode.UpArrow; d["down"] = KeyCode.DownArrow; d["left"] = KeyCode.LeftArrow; d["right"] = KeyCode.RightArrow;
        d["insert"] = KeyCode.Insert; d["delete"] = KeyCode.Delete; d["home"] = KeyCode.Home; d["end"] = KeyCode.End;
        d["page up"] = KeyCode.PageUp; d["page down"] = KeyCode.PageDown;
        d["-"] = KeyCode.Minus; d["="] = KeyCode.Equals; d[","] = KeyCode.Comma; d["."] = KeyCode.Period;
        d["/"] = KeyCode.Slash; d[";"] = KeyCode.Semicolon; d["'"] = KeyCode.Quote; d["["] = KeyCode.LeftBracket;
        d["]"] = KeyCode.RightBracket; d["\\"] = KeyCode.Backslash; d["`"] = KeyCode.BackQuote;
        return d;
    }

    /// <summary>
    /// Most names get an array with one key; "shift", "ctrl", "alt" and "anyKey" get several. Mouse
    /// buttons have no names here, unlike in the legacy table.
    /// </summary>
    private static Dictionary<string, KeyCode[]> BuildPaths()
    {
        var d = new Dictionary<string, KeyCode[]>(StringComparer.OrdinalIgnoreCase);
        for (char c = 'a'; c <= 'z'; c++) d[c.ToString()] = [KeyCode.A + (c - 'a')];
        for (int i = 0; i <= 9; i++)
        {
            // The top-row digits have two spellings, "1" and "digit1"; the keypad has its own,
            // "numpad1".
            d[i.ToString()] = [KeyCode.Alpha0 + i];
            d["digit" + i] = [KeyCode.Alpha0 + i];
            d["numpad" + i] = [KeyCode.Keypad0 + i];
        }
        for (int i = 1; i <= 12; i++) d["f" + i] = [KeyCode.F1 + (i - 1)];
        d["numpadPeriod"] = [KeyCode.KeypadPeriod]; d["numpadDivide"] = [KeyCode.KeypadDivide];
        d["numpadMultiply"] = [KeyCode.KeypadMultiply]; d["numpadMinus"] = [KeyCode.KeypadMinus];
        d["numpadPlus"] = [KeyCode.KeypadPlus]; d["numpadEnter"] = [KeyCode.KeypadEnter];
        d["space"] = [KeyCode.Space]; d["enter"] = [KeyCode.Return]; d["escape"] = [KeyCode.Escape];
        d["backspace"] = [KeyCode.Backspace]; d["tab"] = [KeyCode.Tab]; d["capsLock"] = [KeyCode.CapsLock];
        d["leftShift"] = [KeyCode.LeftShift]; d["rightShift"] = [KeyCode.RightShift];
        // Names without a side list the left key first, then the right one.
        d["shift"] = [KeyCode.LeftShift, KeyCode.RightShift];
        d["leftCtrl"] = [KeyCode.LeftControl]; d["rightCtrl"] = [KeyCode.RightControl];
        d["ctrl"] = [KeyCode.LeftControl, KeyCode.RightControl];
        d["leftAlt"] = [KeyCode.LeftAlt]; d["rightAlt"] = [KeyCode.RightAlt];
        d["alt"] = [KeyCode.LeftAlt, KeyCode.RightAlt];
        d["upArrow"] = [KeyCode.UpArrow]; d["downArrow"] = [KeyCode.DownArrow];
        d["leftArrow"] = [KeyCode.LeftArrow]; d["rightArrow"] = [KeyCode.RightArrow];
        d["insert"] = [KeyCode.Insert]; d["delete"] = [KeyCode.Delete]; d["home"] = [KeyCode.Home]; d["end"] = [KeyCode.End];
        d["pageUp"] = [KeyCode.PageUp]; d["pageDown"] = [KeyCode.PageDown];
        d["minus"] = [KeyCode.Minus]; d["equals"] = [KeyCode.Equals]; d["comma"] = [KeyCode.Comma];
        d["period"] = [KeyCode.Period]; d["slash"] = [KeyCode.Slash]; d["semicolon"] = [KeyCode.Semicolon];
        d["quote"] = [KeyCode.Quote]; d["leftBracket"] = [KeyCode.LeftBracket]; d["rightBracket"] = [KeyCode.RightBracket];
        d["backslash"] = [KeyCode.Backslash]; d["backquote"] = [KeyCode.BackQuote];
        // Gathers the keys from the enum itself, so a key added there joins "anyKey" without a
        // change here. None is left out, and so are Mouse0 to Mouse4, whose slots in the key
        // arrays mirror the mouse buttons; a click therefore does not count as a key.
        var all = new List<KeyCode>();
        foreach (var k in Enum.GetValues<KeyCode>())
            if (k != KeyCode.None && (k < KeyCode.Mouse0 || k > KeyCode.Mouse4)) all.Add(k);
        d["anyKey"] = all.ToArray();
        return d;
    }
}
