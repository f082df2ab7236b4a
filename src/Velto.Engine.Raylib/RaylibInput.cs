/*
 * Feeds one input frame at a time from raylib's polled state and lends the system clipboard to the
 * engine. Poll overwrites the pointer state, then empties raylib's key and character queues into
 * the frame's lists, translating raylib keys through one shared table. Keys outside that table are
 * dropped. The clipboard methods stand apart from polling and turn null into empty text in both
 * directions.
 */
using System.Text;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Velto.Engine.Raylib;

/// <summary>
/// Mouse (as the touch of a phone), wheel, control keys from raylib's key queue and typed text
/// from its character queue, and the system clipboard. Main thread only.
/// </summary>
public sealed unsafe class RaylibInput : IInputDevice, IClipboard
{
    /// <summary>
    /// Both passes over the keyboard in Poll read this table, so a key added to Repeating needs an
    /// entry here too: the repeat pass indexes it directly and would throw without one.
    /// </summary>
    private static readonly Dictionary<RL.KeyboardKey, Key> Keys = new()
    {
        [RL.KeyboardKey.Enter] = Key.Enter, [RL.KeyboardKey.KpEnter] = Key.KeypadEnter,
        [RL.KeyboardKey.Backspace] = Key.Backspace, [RL.KeyboardKey.Delete] = Key.Delete,
        [RL.KeyboardKey.Tab] = Key.Tab, [RL.KeyboardKey.Escape] = Key.Escape,
        [RL.KeyboardKey.Left] = Key.Left, [RL.KeyboardKey.Right] = Key.Right,
        [RL.KeyboardKey.Up] = Key.Up, [RL.KeyboardKey.Down] = Key.Down,
        [RL.KeyboardKey.Home] = Key.Home, [RL.KeyboardKey.End] = Key.End,
        [RL.KeyboardKey.PageUp] = Key.PageUp, [RL.KeyboardKey.PageDown] = Key.PageDown,
        [RL.KeyboardKey.Space] = Key.Space,
        [RL.KeyboardKey.A] = Key.A, [RL.KeyboardKey.C] = Key.C, [RL.KeyboardKey.V] = Key.V,
        [RL.KeyboardKey.X] = Key.X, [RL.KeyboardKey.Z] = Key.Z,
        [RL.KeyboardKey.F1] = Key.F1, [RL.KeyboardKey.F2] = Key.F2, [RL.KeyboardKey.F3] = Key.F3,
        [RL.KeyboardKey.F4] = Key.F4, [RL.KeyboardKey.F5] = Key.F5, [RL.KeyboardKey.F6] = Key.F6,
        [RL.KeyboardKey.F7] = Key.F7, [RL.KeyboardKey.F8] = Key.F8, [RL.KeyboardKey.F9] = Key.F9,
        [RL.KeyboardKey.F10] = Key.F10, [RL.KeyboardKey.F11] = Key.F11, [RL.KeyboardKey.F12] = Key.F12,
    };

    /// <summary>Keys that repeat while held (editing and moving the caret).</summary>
    private static readonly RL.KeyboardKey[] Repeating =
    {
        RL.KeyboardKey.Backspace, RL.KeyboardKey.Delete, RL.KeyboardKey.Left, RL.KeyboardKey.Right,
        RL.KeyboardKey.Up, RL.KeyboardKey.Down,
    };

    public void Poll(InputFrame into)
    {
        into.mousePosition = GetMousePosition();
        into.buttons[0] = IsMouseButtonDown(RL.MouseButton.Left);
        into.buttons[1] = IsMouseButtonDown(RL.MouseButton.Right);
        into.buttons[2] = IsMouseButtonDown(RL.MouseButton.Middle);
        // Added to what the frame already holds, whereas position and buttons are overwritten;
        // Poll itself does not clear the wheel, keys or characters.
        into.wheel += GetMouseWheelMove();
        // Sampled once, so all key presses collected by this call carry the same modifiers.
        var ctrl = IsKeyDown(RL.KeyboardKey.LeftControl) || IsKeyDown(RL.KeyboardKey.RightControl);
        var shift = IsKeyDown(RL.KeyboardKey.LeftShift) || IsKeyDown(RL.KeyboardKey.RightShift);
        var alt = IsKeyDown(RL.KeyboardKey.LeftAlt) || IsKeyDown(RL.KeyboardKey.RightAlt);
        into.ctrlHeld = ctrl;
        into.shiftHeld = shift;

        // A zero marks the empty queue. Several presses between two polls therefore all arrive, in
        // the order they were made.
        for (var code = GetKeyPressed(); code != 0; code = GetKeyPressed())
            if (Keys.TryGetValue((RL.KeyboardKey)code, out var key)) into.keys.Add(new KeyPress(key, ctrl, shift, alt));
        // The queue reports only the first press of a held key; its repeats have to be asked for
        // key by key.
        foreach (var k in Repeating)
            if (IsKeyPressedRepeat(k)) into.keys.Add(new KeyPress(Keys[k], ctrl, shift, alt));

        for (var cp = GetCharPressed(); cp != 0; cp = GetCharPressed())
        {
            // Control chords (Ctrl+C…) arrive as keys; their letters are not text.
            if (ctrl || cp < 32 || cp == 127 || !Rune.IsValid(cp)) continue;
            // A code point above U+FFFF is appended as two chars, a surrogate pair.
            into.chars.Append(new Rune(cp).ToString());
        }
    }

    public string GetText()
    {
        // raylib keeps ownership of this UTF-8 memory, so it is copied into a managed string and
        // not freed.
        var p = GetClipboardText();
        return p == null ? "" : System.Runtime.InteropServices.Marshal.PtrToStringUTF8((nint)p) ?? "";
    }

    public void SetText(string text) => SetClipboardText(text ?? "");
}
