using System.Runtime.CompilerServices;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Animations.Generic;
using Vesk.Dialogs;

namespace Vesk.UI
{
    /// <summary>Placed on a scene's interface camera: announces it for screen/world conversions and to the dialog canvas.</summary>
    public class UICamera : Component
    {
        /// <summary>The interface camera announced last; may be destroyed, so test it with Alive().</summary>
        public static Camera Current;

#pragma warning disable CA2255 // the screen animations must see the interface camera before any scene runs
        [ModuleInitializer]
        internal static void HookScreenAnimations() =>
            UIScreenAnimation.InterfaceCamera = () => Current.Alive() ? Current : null;
#pragma warning restore CA2255

        protected override void Awake()
        {
            Current = GetComponent<Camera>();
            var manager = DialogManager.Instance;
            if (manager.Alive()) manager.RegisterCamera(Current);
        }

        /// <summary>The announced interface camera, else the main camera.</summary>
        public static Camera CurrentOrMain => Current.Alive() ? Current : Camera.Main;
    }
}
