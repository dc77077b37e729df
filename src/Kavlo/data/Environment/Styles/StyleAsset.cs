using Kavlo.Runtime;

namespace Kavlo.Core.Environment.Styles
{
    /// <summary>A data asset known by its name (the style id).</summary>
    public abstract class StyleAsset
    {
        public string Name { get; set; }
        public override string ToString() => GetType().Name + "(" + Name + ")";
    }
}
