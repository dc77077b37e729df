/*
 * Applies the chosen action in Awake, where None leaves the object as it is; Activate and
 * Deactivate can also be called later, and both switch the whole node, not just this component.
 */
using Kavlo.Runtime;

namespace Vesk.Utils
{
    /// <summary>Activates or deactivates its object when created, or on demand.</summary>
    public class Activatable : Component
    {
        public enum AwakeAction { None = 0, Activate = 1, Deactivate = 2 }

        public AwakeAction m_OnAwakeAction;

        public AwakeAction OnAwakeAction { get => m_OnAwakeAction; set => m_OnAwakeAction = value; }

        protected override void Awake()
        {
            if (m_OnAwakeAction == AwakeAction.Deactivate) Deactivate();
            else if (m_OnAwakeAction == AwakeAction.Activate) Activate();
        }

        public void Activate() => Node.SetActive(true);
        public void Deactivate() => Node.SetActive(false);
    }
}
