/*
 * Simulates a consent service: it reports whether the player must be asked, shows a form through
 * the face and keeps the answer in a JSON file. A caller first requests an update, which reads the
 * file and sets ShouldShowConsentDialog, then creates a form, loads it and shows it. The face's
 * answer comes back through a callback that stores the choice, updates the same flag and tells the
 * form's listener. Delayed answers wait in the DelayedCalls queue that the service shares with its
 * forms, so they depend on Tick being called.
 */
using System.Text.Json;
using Kavlo.Platform.Consent;
using Kavlo.Platform.Embedded.Services;
using Kavlo.Platform.Services;

namespace Kavlo.Platform.Embedded.Consent
{
    /// <summary>
    /// A consent service with a form the player sees: the choice is kept in the data folder
    /// ("consent.json"); with none kept the player must be asked. Settings make the status update
    /// fail, never answer, or the form fail to load.
    /// </summary>
    public sealed class SimulatedConsentService : IConsentService, IFrameDriven, IHasFace<IConsentFace>
    {
        public const string FileName = "consent.json";

        readonly DelayedCalls _later = new DelayedCalls();
        readonly ConsentSettings _settings;
        readonly string _path;

        public IConsentFace Face { get; set; }
        public bool ShouldShowConsentDialog { get; private set; }
        public ConsentStorage Storage { get; private set; }

        public SimulatedConsentService(ConsentSettings settings, string dataFolder)
        {
            _settings = settings ?? new ConsentSettings();
            _path = Path.Combine(dataFolder ?? ".", FileName);
        }

        /// <summary>
        /// Worked out again at each use, so a changed setting counts from the next request or load.
        /// Null means "ok"; case and outer spaces are ignored, so " Form-Error " is read as
        /// "form-error".
        /// </summary>
        string Mode => (_settings.Mode ?? "ok").Trim().ToLowerInvariant();

        public void Tick(double realSeconds) => _later.Tick(realSeconds);

        public void SetStorage(ConsentStorage storage) => Storage = storage;

        public void RequestConsentInfoUpdate(string appKey, IConsentInfoUpdateListener listener)
        {
            switch (Mode)
            {
                case "timeout":
                    return; // never answers
                case "fail":
                    _later.After(_settings.AnswerDelaySeconds, () => listener?.OnFailedToUpdateConsentInfo("consent service unreachable (simulated)"));
                    return;
            }
            // Modes other than the two above end up here, "form-error" included: the status update
            // succeeds and the failure comes later, from Form.Load.
            _later.After(_settings.AnswerDelaySeconds, () =>
            {
                // Read when the delay ends and not when the request is made, so a choice stored in
                // between counts.
                var stored = ReadStored();
                ShouldShowConsentDialog = stored == null;
                listener?.OnConsentInfoUpdated(new ConsentRecord(stored ?? ConsentStatus.Unknown));
            });
        }

        public IConsentForm CreateForm(IConsentFormListener listener) => new Form(this, listener);

        /// <summary>The kept choice, or null when none (or the file is broken, then logged).</summary>
        public ConsentStatus? ReadStored()
        {
            if (!File.Exists(_path)) return null;
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllBytes(_path));
                // Enum.TryParse also accepts numbers as text, so IsDefined turns away those that
                // match no member. A stored Unknown is refused too, since it isn't a choice.
                if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("status", out var s)
                    && s.ValueKind == JsonValueKind.String && Enum.TryParse<ConsentStatus>(s.GetString(), true, out var status)
                    && Enum.IsDefined(status) && status != ConsentStatus.Unknown)
                    return status;
                // Caught just below, so valid JSON without a usable status is logged and read as
                // null, the same as a file that doesn't parse.
                throw new FormatException("no status");
            }
            catch (Exception e)
            {
                Log.Warning("SimulatedConsentService: unreadable " + _path + " (" + e.Message + "); read as no answer");
                return null;
            }
        }

        void Store(ConsentStatus status)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(_path) ?? ".");
                var tmp = _path + ".tmp";
                // Written to a side file and then moved over the real one, so a write that fails
                // halfway leaves the earlier choice readable.
                File.WriteAllText(tmp, JsonSerializer.Serialize(new Dictionary<string, string> { ["status"] = status.ToString() }));
                File.Move(tmp, _path, overwrite: true);
            }
            catch (Exception e) { Log.Warning("SimulatedConsentService: can't keep the choice: " + e.Message); }
        }

        sealed class Form : IConsentForm
        {
            readonly SimulatedConsentService _service;
            readonly IConsentFormListener _listener;
            bool _loading;

            public Form(SimulatedConsentService service, IConsentFormListener listener)
            {
                _service = service;
                _listener = listener;
            }

            public bool IsLoaded { get; private set; }
            public bool IsShowing { get; private set; }

            public void Load()
            {
                if (_loading || IsLoaded) return;
                _loading = true;
                // Taken when loading starts; changing the mode during the delay doesn't alter how
                // this load ends.
                bool error = _service.Mode == "form-error";
                _service._later.After(_service._settings.AnswerDelaySeconds, () =>
                {
                    _loading = false;
                    // Neither flag is set after an error, so Load may be called again to retry.
                    if (error) { _listener?.OnConsentFormError("consent form failed to load (simulated)"); return; }
                    IsLoaded = true;
                    _listener?.OnConsentFormLoaded();
                });
            }

            public void ShowAsDialog()
            {
                if (!IsLoaded || IsShowing) return;
                IsShowing = true;
                _listener?.OnConsentFormOpened();
                // Belongs to this one showing: if the face calls Answer twice, the second call is
                // ignored and can't overwrite the choice or close the form again.
                bool answered = false;
                void Answer(ConsentStatus status)
                {
                    if (answered) return;
                    answered = true;
                    IsShowing = false;
                    // A closed form has to be loaded again before it can be shown again.
                    IsLoaded = false;
                    // Closing without a choice writes nothing, so the file stays as it was and the
                    // flag below still asks for the dialog.
                    if (status != ConsentStatus.Unknown) _service.Store(status);
                    _service.ShouldShowConsentDialog = status == ConsentStatus.Unknown;
                    _listener?.OnConsentFormClosed(new ConsentRecord(status));
                }
                var face = _service.Face;
                // With no face nobody can answer, so the form closes as Unknown through the queue;
                // IsShowing stays true until that call runs.
                if (face == null) { _service._later.After(0, () => Answer(ConsentStatus.Unknown)); return; }
                face.ShowConsentForm(Answer);
            }
        }
    }
}
