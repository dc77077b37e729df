/*
 * Names the keys the input code reports; values count up from None, which is the default, and
 * Keypad0 to Keypad9 are consecutive.
 */
using System.Numerics;

namespace Kavlo.Runtime
{
    public enum Key
    {
        None = 0, Backspace, Enter, Escape, Space, Tab, Left, Right, Up, Down, Delete, Home, End,
        Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
        KeypadPlus, KeypadMinus, F1, F2, F3, F12,
    }
}
