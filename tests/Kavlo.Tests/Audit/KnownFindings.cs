using System.Text.RegularExpressions;

namespace Kavlo.Tests.Audit
{
    /// <summary>
    /// What the audit found and is not mended yet, one line per kind of fault and place (numbers,
    /// texts and positions left out). A finding not listed fails the audit; mend one and delete its line.
    /// Those left are controls whose taps go elsewhere.
    /// </summary>
    public static class KnownFindings
    {
        public static readonly HashSet<string> Open = new(StringComparer.Ordinal)
        {
            "EditProfile: Canvas/Frame/ContainerAvatars/AvatarPreview gives its tap to nothing",
            "Game: Game/Canvas/Frame/ChatButton gives its tap to nothing",
            "Profile: Frame/Scroll/Content/AwardsCard gives its tap to Profile/Canvas/Frame/Scroll",
        };

        /// <summary>A finding without what changes from run to run: quoted texts, positions, rectangles, numbers.</summary>
        public static string Key(string finding)
        {
            var s = Regex.Replace(finding, " \"[^\"]*\"", "");
            s = Regex.Replace(s, " at \\(\\d+, \\d+\\)", "");
            s = Regex.Replace(s, " \\([^)]*\\)", "");
            s = Regex.Replace(s, " \\[[^\\]]*\\]", "");
            s = Regex.Replace(s, "has contrast [\\d.]+:1", "has low contrast");
            s = Regex.Replace(s, "\\d+", "#");
            // The event's own popup opens over the menu by itself when its moment has come, so its
            // timer may be met under whichever menu dialog is being audited: one fault, one line.
            s = Regex.Replace(s, "^MainMenu > \\w+: (Panel/Body/EventTimerView/TVTimer)", "MainMenu: $1");
            return s.Trim();
        }
    }
}
