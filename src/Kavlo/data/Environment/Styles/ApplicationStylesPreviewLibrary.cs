/*
 * Loads the style previews under a fixed resource name, after the style assets' registration, and
 * finds one by name.
 */
using System.Text.Json;
using Kavlo.Runtime;

namespace Kavlo.Core.Environment.Styles
{
    public class ApplicationStylesPreviewLibrary
    {
        const string LibName = "ApplicationStylesPreviewLibrary";
        public ApplicationStylePreview[] Styles = Array.Empty<ApplicationStylePreview>();

        public static ApplicationStylesPreviewLibrary Load()
        {
            StyleAssets.EnsureRegistered();
            return Resources.Load<ApplicationStylesPreviewLibrary>(LibName);
        }

        public ApplicationStylePreview GetByName(string findName)
        {
            // The match is exact and case-sensitive, and the first one wins. Null entries are
            // skipped, and an empty name or a missing array gives null.
            if (string.IsNullOrEmpty(findName) || Styles == null) return null;
            foreach (var p in Styles) if (p != null && p.StyleName == findName) return p;
            return null;
        }
    }
}
