using Kavlo.Runtime;
using Vesk.Dialogs;

namespace Vesk.Core
{
    /// <summary>
    /// Tells the player, once per run, that progress cannot be kept: the preferences file cannot be
    /// written (a read-only or full data folder) or the cache database cannot be opened. The game
    /// plays on; the logs carry the details.
    /// </summary>
    public static class SaveProblemNotice
    {
        public const string Title = "Progress is not saved";
        public const string Message = "The game can't write to its data folder. You can play on, but coins, settings and games of this session will be lost when the game closes.";
        public const string Answer = "OK";

        // What one engine run watches and has told.
        sealed class Run
        {
            public PrefsStore Watched;
            public bool Reported;
        }

        static Run Current => Engine.Current?.Hold<Run>() ?? new Run();

        /// <summary>True once the player has been told in this run.</summary>
        public static bool Reported => Engine.Current?.Held<Run>()?.Reported ?? false;

        /// <summary>Follows the store's write state; a new store starts a new run's notice.</summary>
        public static void Watch(PrefsStore store)
        {
            var run = Current;
            if (store == null || ReferenceEquals(store, run.Watched)) return;
            if (run.Watched != null) run.Watched.WriteStateChanged -= OnWriteStateChanged;
            run.Watched = store;
            run.Reported = false;
            store.WriteStateChanged += OnWriteStateChanged;
            if (store.WriteFailing) Report();
        }

        static void OnWriteStateChanged(bool failing)
        {
            if (failing) Report();
        }

        /// <summary>Shows the notice on the next frame, unless it was shown in this run already.</summary>
        public static void Report()
        {
            var run = Current;
            if (run.Reported) return;
            run.Reported = true;
            Log.Warning("SaveProblemNotice: telling the player that progress is not saved");
            var engine = Engine.Current;
            if (engine == null) return;
            engine.PostNextFrame(() =>
            {
                try { SimpleDialog.Show(Title, Message, Answer); }
                catch (Exception e) { Log.Warning("SaveProblemNotice: can't show the notice: " + e.Message); }
            });
        }
    }
}
