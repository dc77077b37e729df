namespace Vesk.Extentions
{
    public static class StringsExtentions
    {
        /// <summary>The first character upper-cased and the rest lower-cased (current culture).</summary>
        public static string FirstToUpper(this string target)
        {
            if (string.IsNullOrEmpty(target)) return target;
            return char.ToUpper(target[0]) + target.Substring(1).ToLower();
        }
    }
}
