using Kavlo.Runtime;
using Kavlo.Runtime.UI;

namespace Kavlo.UI.SeacrhingMatch
{
    /// <summary>Dots that light up in turn while the search runs; paced by real time so a paused game still shows life.</summary>
    public class SearchingIndicatorView : Component
    {
        public Image[] Dots = Array.Empty<Image>();
        public float Speed = 4f;

        protected override void Update()
        {
            float t = Time.RealtimeSinceStartup * Speed;
            for (int i = 0; i < Dots.Length; i++)
            {
                if (!Dots[i].Alive()) continue;
                var c = Dots[i].Color;
                c.A = 0.3f + 0.7f * MathF.Max(0f, MathF.Sin(t - i * 0.7f));
                Dots[i].Color = c;
            }
        }
    }
}
