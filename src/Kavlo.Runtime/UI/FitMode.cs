/*
 * Lists three sizing choices, with Unconstrained as the zero default value.
 */
using System.Numerics;

namespace Kavlo.Runtime.UI
{
    public enum FitMode { Unconstrained = 0, MinSize = 1, PreferredSize = 2 }
}
