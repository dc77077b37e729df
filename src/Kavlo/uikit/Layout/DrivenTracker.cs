/*
 * Records driven rectangle properties as a set of axis and property name pairs, so adding a pair
 * twice keeps one entry until Clear.
 */
using System.Collections;
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;

namespace Vesk.UIKit
{
    /// <summary>Which rectangle properties a layout component drives.</summary>
    public sealed class DrivenTracker
    {
        public readonly HashSet<(int axis, string property)> Driven = new HashSet<(int, string)>();
        public void Add(int axis, string property) => Driven.Add((axis, property));
        public void Clear() => Driven.Clear();
    }
}
