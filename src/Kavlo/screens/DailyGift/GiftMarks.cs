using System.Globalization;
using Kavlo.Core.Data;
using Kavlo.Presentation.Model;
using Kavlo.Runtime;

namespace Kavlo.Presentation.DailyGift
{
    /// <summary>
    /// The daily gift's three marks (last paid run day, last extra run day, collection date) and
    /// the short log of how they stood on each recent date they were written. The log lets a
    /// clock that ran ahead for a while be undone: marks written on a date after today by another
    /// run are no collection, so today reads the marks last written on a date not after it,
    /// preferring those of the current run.
    /// </summary>
    public readonly record struct GiftMarks(int Last, int Extra, int Collected)
    {
        const int LogLength = 12;
        // The last warning given in this engine's run, so a frame loop does not repeat it.
        sealed class Warned { public string Note; }

        public static GiftMarks Stored(IDataRepository repo) =>
            new GiftMarks(repo.AGetLastGiftSDay(), repo.AGetLastExtraGiftSDay(), repo.AGetGiftCollectionDay());

        /// <summary>The marks that hold today, for a run that began on <paramref name="runStart"/>.</summary>
        public static GiftMarks Read(IDataRepository repo, DateTime now, int runStart, int runDay)
        {
            var stored = Stored(repo);
            var log = Parse(repo.AGetGiftMarksLog());
            // Marks written by an older build (or by hand) since the log's last entry stand as they are.
            if (log.Count == 0 || log[^1].Marks != stored) return stored;
            int today = DayMark.Of(now);
            Entry pick = null;
            foreach (var e in log)
            {
                // A write dated after today counts only within the run it was made in.
                if (e.Written > today && e.RunStart != runStart) continue;
                if (pick == null || Better(e, pick, runStart)) pick = e;
            }
            if (pick == log[^1]) return stored;
            var latest = log[^1];
            string note = latest.Written + ">" + today;
            var warned = Engine.Current?.Hold<Warned>() ?? new Warned();
            if (warned.Note != note)
            {
                warned.Note = note;
                Log.Warning("DailyGift: the gift marks were written on " + latest.Written + ", after today (" + today + "); "
                    + (pick == null ? "none is left from before, so today's gift stays open" : "reading those of " + pick.Written));
            }
            // Nothing from before: the days before today count as paid, today's gift as open.
            return pick?.Marks ?? new GiftMarks(runDay - 1, -1, -1);
        }

        /// <summary>Stores the marks and logs them under today's date.</summary>
        public static void Write(IDataRepository repo, GiftMarks marks, DateTime now, int runStart)
        {
            var log = Parse(repo.AGetGiftMarksLog());
            var stored = Stored(repo);
            if (log.Count == 0 || log[^1].Marks != stored)
            {
                // Keep the marks as they stood, dated by their collection, so a clock that is ahead
                // now can still be undone later.
                log.Add(new Entry(Math.Max(0, stored.Collected), 0, stored));
            }
            repo.ASetLastGiftSDay(marks.Last);
            repo.ASetLastExtraGiftSDay(marks.Extra);
            repo.ASetGiftCollectionDay(marks.Collected);
            int today = DayMark.Of(now);
            log.RemoveAll(e => e.Written == today);
            log.Add(new Entry(today, runStart, marks));
            if (log.Count > LogLength) log.RemoveRange(0, log.Count - LogLength);
            repo.ASetGiftMarksLog(log.Select(e => e.ToString()).ToList());
        }

        // The current run's marks first, then the later date; on a tie the later write.
        static bool Better(Entry e, Entry than, int runStart)
        {
            bool mine = e.RunStart == runStart, theirs = than.RunStart == runStart;
            if (mine != theirs) return mine;
            return e.Written >= than.Written;
        }

        sealed record Entry(int Written, int RunStart, GiftMarks Marks)
        {
            public override string ToString() => string.Join(":", new[] { Written, RunStart, Marks.Last, Marks.Extra, Marks.Collected }
                .Select(v => v.ToString(CultureInfo.InvariantCulture)));
        }

        // Kept in write order; a damaged entry is dropped.
        static List<Entry> Parse(List<string> items)
        {
            var log = new List<Entry>();
            if (items == null) return log;
            foreach (var item in items)
            {
                var parts = item.Split(':');
                if (parts.Length != 5) continue;
                var v = new int[5];
                bool ok = true;
                for (int i = 0; i < 5 && ok; i++) ok = int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v[i]);
                if (ok) log.Add(new Entry(v[0], v[1], new GiftMarks(v[2], v[3], v[4])));
            }
            return log;
        }
    }
}
