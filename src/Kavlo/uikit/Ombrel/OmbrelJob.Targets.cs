using System.Collections;
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;

namespace Vesk.Images
{
    public partial class OmbrelJob
    {
        public OmbrelJob into(Image image)
        {
            rendererType = RendererType.uiImage;
            targetObj = image;
            L("[Ombrel] Target as UIImage set : " + image);
            return this;
        }

        // Puts a texture on the target; returns the fade to wait for, or null.
        IEnumerator ShowOnTarget(Texture2D texture, bool placeholder)
        {
            if (checkInto && rendererType == RendererType.uiImage && targetObj is Image image && image.Alive())
            {
                image.Sprite = new Sprite(texture) { Pivot = new Vector2(0.5f, 0.5f) };
                if (!placeholder && fadeTime > 0) return Fade(image);
            }
            return null;
        }

        IEnumerator Fade(Image image)
        {
            var colour = image.Color;
            float target = colour.A;
            image.Color = colour.WithAlpha(0);
            float start = Time.GameTime;
            float alpha = 0;
            while (alpha < target)
            {
                yield return null;
                alpha = target * Math.Clamp((Time.GameTime - start) / fadeTime, 0f, 1f);
                if (!image.Alive()) yield break;
                image.Color = image.Color.WithAlpha(alpha);
            }
        }
    }
}
