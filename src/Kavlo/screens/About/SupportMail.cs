using Kavlo.Runtime;
using Vesk.Localizations;

namespace Kavlo.UI.About
{
    /// <summary>
    /// The pre-filled support mail of the about and settings dialogs: a place for the player's words,
    /// a marker line and the device's details, read at the moment it is composed.
    /// </summary>
    public static class SupportMail
    {
        public const string Subject = "Contact us";
        public const string Marker = "------PLEASE DO NOT MODIFY THIS INFORMATION------";

        /// <summary>The body before its line breaks are escaped.</summary>
        public static string Body() => string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "{0} \n\n\n\n {1}{2}{3}{4}{5}{6}",
            LocalizationUtils.ToText(StringID.PleaseEnterYourMessageHere), Marker,
            Config.Meta.ApplicationInfo, Config.Meta.SystemInfo, Config.Meta.GraphicInfo, Config.Meta.ProcessorInfo, Config.Meta.ScreenInfo);

        /// <summary>The "mailto:" address with the body's line breaks written as "%0a" (nothing else is escaped).</summary>
        public static string Url(string receiver, string body) =>
            "mailto:" + receiver + "?subject=" + Subject + "&body=" + (body ?? "").Replace("\n", "%0a");

        public static string Url() => Url(Config.Immutable.EmailReceiver, Body());

        /// <summary>Hands the mail to the system's mail program.</summary>
        public static void Open() => Application.OpenURL(Url());
    }
}
