using System.Collections;
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;

namespace Vesk.UIKit
{
    /// <summary>Raises <see cref="OnTouch"/> when the pointer goes down on it (a dim background).</summary>
    public class TouchView : Component, IPointerDownHandler
    {
        public readonly UIEvent OnTouch = new UIEvent();
        public void OnPointerDown(PointerEventData e) => OnTouch.Invoke();
    }
}
