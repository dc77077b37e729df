namespace Vesk.Extentions
{
    public static class AttributesExtentions
    {
        /// <summary>The first attribute of type T declared on the target's own run-time type, inherited ones not searched.</summary>
        public static T GetAttribute<T>(this object target) where T : Attribute
        {
            if (target == null) return null;
            foreach (var attribute in target.GetType().GetCustomAttributes(false))
            {
                if (attribute is T found) return found;
            }
            return null;
        }
    }
}
