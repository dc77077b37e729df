using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.View.Kavlo;
using Vesk.Animations.Generic;
using Vesk.UIKit;

namespace Kavlo.UI.View
{
    /// <summary>
    /// Gives the visible score-sheet columns the width between them (two columns in Classic and
    /// Solo, three in Triples): a column shows while its cells show.
    /// </summary>
    public class BoardColumnsFitter : Component
    {
        public Node[] Containers = Array.Empty<Node>();
        public Node[] Probes = Array.Empty<Node>();
        int _mask = -1;

        protected override void LateUpdate() => Fit();

        public void Fit()
        {
            int mask = 0, count = 0;
            for (int i = 0; i < Probes.Length; i++) if (Probes[i].Alive() && Probes[i].ActiveSelf) { mask |= 1 << i; count++; }
            if (mask == _mask) return;
            _mask = mask;
            int slot = 0;
            for (int i = 0; i < Containers.Length; i++)
            {
                bool on = (mask & (1 << i)) != 0;
                Containers[i].SetActive(on);
                if (!on) continue;
                var rt = Containers[i].RectTransform;
                rt.AnchorMin = new System.Numerics.Vector2(slot / (float)count, 0);
                rt.AnchorMax = new System.Numerics.Vector2((slot + 1) / (float)count, 1);
                slot++;
            }
        }
    }
}
