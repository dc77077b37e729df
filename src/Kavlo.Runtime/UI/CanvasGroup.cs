using System.Numerics;

namespace Kavlo.Runtime.UI
{
    /// <summary>Fades and gates a subtree: alpha multiplies down, interactable and raycast blocking pass down.</summary>
    public sealed class CanvasGroup : Component
    {
        float _alpha = 1f;
        bool _interactable = true;
        public bool BlocksRaycasts = true;
        /// <summary>Ignore the groups above this one.</summary>
        public bool IgnoreParentGroups;

        public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }

        public bool Interactable
        {
            get => _interactable;
            set
            {
                if (_interactable == value) return;
                _interactable = value;
                if (Node == null) return;
                foreach (var s in Node.GetComponentsInChildren<Selectable>(includeInactive: true)) s.RefreshVisual();
            }
        }

        /// <summary>Product of the alphas of this node's groups and their ancestors'.</summary>
        public static float AlphaOf(Node node)
        {
            float a = 1f;
            for (var n = node; n != null; n = n.Parent)
            {
                var g = n.GetComponent<CanvasGroup>();
                if (g != null && g.Enabled)
                {
                    a *= g._alpha;
                    if (g.IgnoreParentGroups) break;
                }
            }
            return a;
        }

        /// <summary>False when a group on this node or above forbids interaction.</summary>
        public static bool InteractableAt(Node node)
        {
            for (var n = node; n != null; n = n.Parent)
            {
                var comps = n.Components;
                for (int i = 0; i < comps.Count; i++)
                {
                    if (comps[i] is CanvasGroup g && g.Enabled && !g.IsDestroyed)
                    {
                        if (!g._interactable) return false;
                        if (g.IgnoreParentGroups) return true;
                    }
                }
            }
            return true;
        }
    }
}
