/*
 * Compares a field with a new value, writes it by reference only on a difference and returns
 * whether it did, so a property setter can skip its follow-up work when nothing changed.
 */
using System.Collections;
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;

namespace Vesk.UIKit
{
    /// <summary>Setters that report whether the value changed.</summary>
    public static class VeskUIUtility
    {
        public static bool SetColor(ref Color current, Color value)
        {
            if (current.R == value.R && current.G == value.G && current.B == value.B && current.A == value.A) return false;
            current = value;
            return true;
        }

        public static bool SetStruct<T>(ref T current, T value) where T : struct
        {
            if (current.Equals(value)) return false;
            current = value;
            return true;
        }

        public static bool SetClass<T>(ref T current, T value) where T : class
        {
            // Two nulls count as equal; null against an object falls through to the write.
            if ((current == null && value == null) || (current != null && current.Equals(value))) return false;
            current = value;
            return true;
        }
    }
}
