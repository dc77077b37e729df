/*
 * One row of a Localization table, pairing a string id with its text.
 */
using System.Globalization;
using System.Text.Json;
using Kavlo.Runtime;

namespace Vesk.Localizations
{
    [Serializable]
    public class LocalizedString
    {
        public string m_StringValue;
        public StringID m_StringId;

        public StringID Id => m_StringId;
        public string Value => m_StringValue;
    }
}
