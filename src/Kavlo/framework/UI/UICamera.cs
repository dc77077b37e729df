using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Dialogs;

namespace Vesk.UI
{
    /// <summary>Placed on a scene's interface camera: announces it for screen/world conversions and to the dialog canvas.</summary>
    public class UICamera : Component
    {
        // The engine run's announced camera.
        sealed class Announced { public Camera Camera; }

        /// <summary>The interface camera announced last in this engine's run; may be destroyed, so test it with Alive().</summary>
        public static Camera Current
        {
            get => Engine.Current?.Held<Announced>()?.Camera;
            set { if (Engine.Current != null) Engine.Current.Hold<Announced>().Camera = value; }
        }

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
