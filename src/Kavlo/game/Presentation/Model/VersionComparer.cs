using Kavlo.Runtime;

namespace Kavlo.Presentation.Model
{
    /// <summary>Whether a remote version text ("1.2.10") is newer than the application's own.</summary>
    public static class VersionComparer
    {
        public class VersionModel
        {
            public int Major;
            public int Minor;
            public int Patch;

            /// <summary>Reads up to three dot-separated parts; a part that does not read counts as 0.</summary>
            public VersionModel(string version)
            {
                var parts = version.Split('.');
                if (parts.Length > 0) Major = Part(parts[0]);
                if (parts.Length > 1) Minor = Part(parts[1]);
                if (parts.Length > 2) Patch = Part(parts[2]);
            }

            static int Part(string text) =>
                int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : 0;

            public bool IsBigger(VersionModel other)
            {
                if (Major != other.Major) return Major > other.Major;
                if (Minor != other.Minor) return Minor > other.Minor;
                return Patch > other.Patch;
            }
        }

        /// <summary>Never throws: a version that can't be read gives false and an error line.</summary>
        public static bool IsNewVersionBigger(string currentVersion, string newVersion)
        {
            try
            {
                var current = new VersionModel(currentVersion);
                var next = new VersionModel(newVersion);
                return next.IsBigger(current);
            }
            catch (Exception e)
            {
                Log.Error("VersionComparer: can't compare \"" + currentVersion + "\" with \"" + newVersion + "\": " + e.Message);
                return false;
            }
        }
    }
}
