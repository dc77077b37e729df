using System.Globalization;
using Vesk.Localizations;

namespace Quillbrook.LiveOps.Data.Mappers
{
    /// <summary>The countdown text of every live-event view.</summary>
    public static class ViewDataMapper
    {
        /// <summary>"1d 1h" from 25 hours on, "24h 59m" or "1h 00m" from an hour on, "59m 59s" below; "" at zero or less.</summary>
        public static string MapLiveEventTimeToString(int totalSeconds)
        {
            if (totalSeconds <= 0) return "";
            string day = LocalizationUtils.ToText(StringID.aDay), hour = LocalizationUtils.ToText(StringID.aHour);
            if (totalSeconds > 89_999)
                return N(totalSeconds / 86_400) + day + " " + N(totalSeconds / 3_600 % 24) + hour;
            string min = LocalizationUtils.ToText(StringID.aMin), sec = LocalizationUtils.ToText(StringID.aSec);
            int h = totalSeconds / 3_600, m = totalSeconds % 3_600 / 60, s = totalSeconds % 60;
            var text = "";
            if (totalSeconds >= 3_600) text += N(h) + hour + " ";
            text += Two(m) + min;
            if (h == 0) text += " " + Two(s) + sec;
            return text;
        }

        static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
        static string Two(int v) => (v < 10 ? "0" : "") + N(v);
    }
}
