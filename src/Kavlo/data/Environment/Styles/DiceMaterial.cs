using Kavlo.Runtime;

namespace Kavlo.Core.Environment.Styles
{
    /// <summary>What the dice are made of: body, pips, edge and the held-die highlight.</summary>
    [Serializable]
    public class DiceMaterial
    {
        public string Name;
        public Color BodyColor;
        public Color PipColor;
        public Color EdgeColor;
        public Color HeldColor;
        public float Glossiness;
    }
}
