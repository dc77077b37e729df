using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Animations.Generic;

namespace Vesk.UIKit
{
    /// <summary>Content graphics that share one colour; the base of the settings rows.</summary>
    public class ContentView : Component
    {
        public List<Graphic> Content = new List<Graphic>();
        public Color ContentColor;

        public void SetContentColor(Color color)
        {
            ContentColor = color;
            if (Content == null) return;
            foreach (var g in Content) if (g.Alive()) g.Color = color;
        }
    }
}
