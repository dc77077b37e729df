/*
 * Decides which application style and which dice style are in use and remembers the choice in
 * PlayerPrefs. The two getters resolve a style on first use, from the requested id or else the
 * default id, and keep it in the Current fields. The Set...Style methods store a new choice,
 * replace the kept style and publish it through the change events. The SetDefault... methods only
 * store an id and, where the player has chosen nothing, drop the kept style so that the next
 * getter call resolves it again.
 */
using Kavlo.Runtime;
using Vesk.Flow;
using Vesk.Flow.Generic;

namespace Kavlo.Core.Environment.Styles
{
    /// <summary>
    /// The active application and dice styles: the player's choice wins over the configured
    /// default, and an unknown id falls back to the library's default style.
    /// </summary>
    public class StyleManager
    {
        const string DefaultDicesKey = "style-manager-default-dices-style";
        const string DefaultApplicationKey = "style-manager-default-application-style";
        const string RequestedDicesKey = "style-manager-requested-dices-style";
        const string RequestedApplicationKey = "style-manager-requested-application-style";

        /// <summary>
        /// Null until the first getter or setter call resolves a style; code that reads the field
        /// directly must expect that.
        /// </summary>
        public DicesStyle CurrentDicesStyle;
        public ApplicationStyle CurrentApplicationStyle;
        public readonly EventsSource<DicesStyle> OnDicesStyleChangedEvent;
        public readonly EventsSource<ApplicationStyle> OnApplicationStyleChangedEvent;

        public StyleManager()
        {
            OnDicesStyleChangedEvent = new EventsSource<DicesStyle>();
            OnApplicationStyleChangedEvent = new EventsSource<ApplicationStyle>();
        }

        /// <summary>
        /// These four ids go straight to PlayerPrefs on every read and write. Setting one of them
        /// leaves the Current fields alone, so a style already resolved stays in use.
        /// </summary>
        public string DefaultDicesStyleID { get => Read(DefaultDicesKey); set => Write(DefaultDicesKey, value); }
        public string DefaultApplicationStyleID { get => Read(DefaultApplicationKey); set => Write(DefaultApplicationKey, value); }
        public string RequestedDicesStyleID { get => Read(RequestedDicesKey); set => Write(RequestedDicesKey, value); }
        public string RequestedApplicationStyleID { get => Read(RequestedApplicationKey); set => Write(RequestedApplicationKey, value); }

        /// <summary>
        /// An id that was never stored reads as null, which the getters treat like an empty one: no
        /// choice.
        /// </summary>
        static string Read(string key) => PlayerPrefs.HasKey(key) ? PlayerPrefs.GetString(key, null) : null;
        static void Write(string key, string value)
        {
            if (value == null) PlayerPrefs.DeleteKey(key);
            else PlayerPrefs.SetString(key, value);
        }

        /// <summary>
        /// With nothing requested and the default id "blue", the result is "blue". With "red"
        /// requested but absent from the library, the result is the library's own default style,
        /// not "blue".
        /// </summary>
        public ApplicationStyle GetCurrentApplicationStyle()
        {
            if (CurrentApplicationStyle != null) return CurrentApplicationStyle;
            var library = ApplicationStylesLibrary.Load();
            if (library == null) return null;
            var requested = RequestedApplicationStyleID;
            var id = string.IsNullOrEmpty(requested) ? DefaultApplicationStyleID : requested;
            // If the library has no default either, this stores null and the next call tries
            // again.
            return CurrentApplicationStyle = library.GetByNameOrDefault(id);
        }

        public DicesStyle GetCurrentDicesStyle()
        {
            if (CurrentDicesStyle != null) return CurrentDicesStyle;
            var library = DicesStylesLibrary.Load();
            if (library == null) return null;
            var requested = RequestedDicesStyleID;
            var id = string.IsNullOrEmpty(requested) ? DefaultDicesStyleID : requested;
            return CurrentDicesStyle = library.GetByNameOrDefault(id);
        }

        /// <summary>
        /// An unknown id changes nothing: the stored choice and the current style stay, and no
        /// event goes out.
        /// </summary>
        public void SetApplicatinoStyle(string styleId)
        {
            var style = ApplicationStylesLibrary.Load()?.GetByName(styleId);
            if (style == null)
            {
                Log.Warning("can not find stlye with id: " + styleId);
                return;
            }
            // The choice is stored and made current before the event is published, so a listener
            // that calls GetCurrentApplicationStyle already gets the new style.
            RequestedApplicationStyleID = styleId;
            CurrentApplicationStyle = style;
            OnApplicationStyleChangedEvent.Accept(style);
        }

        /// <summary>
        /// Follows the same steps as the application style, with the dice library, key and event.
        /// </summary>
        public void SetDicesStyle(string styleId)
        {
            var style = DicesStylesLibrary.Load()?.GetByName(styleId);
            if (style == null)
            {
                Log.Warning("can not find stlye with id: " + styleId);
                return;
            }
            RequestedDicesStyleID = styleId;
            CurrentDicesStyle = style;
            OnDicesStyleChangedEvent.Accept(style);
        }

        /// <summary>
        /// An empty id is ignored, so the default cannot be cleared through this method. No change
        /// event is raised.
        /// </summary>
        public void SetDefaultApplicationStyle(string styleId)
        {
            if (string.IsNullOrEmpty(styleId)) return;
            bool noChoice = string.IsNullOrEmpty(RequestedApplicationStyleID);
            DefaultApplicationStyleID = styleId;
            // Only a style that came from the default is dropped; a style the player chose remains
            // current.
            if (noChoice) CurrentApplicationStyle = null;
        }

        public void SetDefaultDicesStyle(string styleId)
        {
            if (string.IsNullOrEmpty(styleId)) return;
            bool noChoice = string.IsNullOrEmpty(RequestedDicesStyleID);
            DefaultDicesStyleID = styleId;
            if (noChoice) CurrentDicesStyle = null;
        }

        public IDataSource<ApplicationStyle> GetOnApplicationStyleChangedEvent() => OnApplicationStyleChangedEvent;
        public IDataSource<DicesStyle> GetOnDicesStyleChangedEvent() => OnDicesStyleChangedEvent;
    }
}
