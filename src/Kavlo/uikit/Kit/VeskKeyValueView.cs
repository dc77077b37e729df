using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Animations.Generic;

namespace Vesk.UIKit
{
    /// <summary>A key and a value on one row, with a line under them.</summary>
    public class VeskKeyValueView : Component
    {
        public Text Key;
        public Text Value;
        public Graphic Line;

        public string KeyText { get => Key.Value; set => Key.Value = value; }
        public string ValueText { get => Value.Value; set => Value.Value = value; }
    }
}
