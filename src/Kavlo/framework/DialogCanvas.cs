using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Dialogs;

namespace Kavlo
{
    /// <summary>The one dialog canvas: drawn above every scene and kept across scene loads by its manager.</summary>
    public static class DialogCanvas
    {
        public const string ObjectName = "DialogCanvas";

        public static Node Build()
        {
            var node = new Node(ObjectName);
            var canvas = node.AddComponent<Canvas>();
            canvas.SortingOrder = DialogManager.CanvasSortOrder;
            var scaler = node.AddComponent<CanvasScaler>();
            // The scenes' portrait layout, so dialogs line up with the screens beneath them.
            scaler.ReferenceResolution = new Vector2(1080, 1920);
            scaler.Mode = ScaleMode.Expand;
            node.AddComponent<DialogManager>();
            return node;
        }
    }
}
