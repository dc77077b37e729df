using Kavlo.Presentation.Model;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;

namespace Kavlo.UI.Styles
{
    /// <summary>A dice style: three of its faces, its name and its price.</summary>
    public class DicesPreviewItemView : StylePreviewItemView
    {
        /// <summary>The faces shown (indexes of the style's pictures, the face value).</summary>
        public static readonly int[] PreviewFaces = { 5, 6, 3 };

        public Image[] Faces = Array.Empty<Image>();
        public DicesStyleData Data;

        public override string StyleId => Data?.Style?.Name;

        public void SetStyleData(DicesStyleData data)
        {
            Data = data;
            var style = data?.Style;
            if (TVName.Alive()) TVName.Value = style?.Name ?? "";
            var pictures = style?.Combinations;
            for (int i = 0; i < Faces.Length; i++)
            {
                if (!Faces[i].Alive()) continue;
                int face = PreviewFaces[i % PreviewFaces.Length];
                Faces[i].Sprite = pictures != null && face < pictures.Length ? pictures[face] : null;
            }
            ShowPrice(data == null || data.Owned ? 0 : style?.Price?.Amount ?? 0);
        }
    }
}
