/*
 * Pins down how three kinds of value source treat their receivers: DataSource replays the latest
 * value to a new one, DistributionChannel its whole history and EventsSource nothing. Rules common
 * to the three are theories, in which Sources supplies a kind and Make turns it into a source and
 * emitter over one object. The central rule is that a delivery uses the receiver list as it stood
 * at the start, so changes made by a receiver count from the next delivery. Other tests cover
 * throwing receivers, threads and CompositeDisposable.
 */
using Vesk.Flow;
using Vesk.Flow.Generic;

namespace Kavlo.Tests.Framework
{
    public class ObservablesTests
    {
        /// <summary>
        /// Hands out names instead of sources, so every case builds its own. A new name also needs
        /// an arm in Make, where unknown names fall through to EventsSource.
        /// </summary>
        public static IEnumerable<object[]> Sources() => new[]
        {
            new object[] { "data" },
            new object[] { "channel" },
            new object[] { "events" },
        };

        static (IDataSource<int> source, IEmitter<int> emitter) Make(string kind) => kind switch
        {
            "data" => Both(new DataSource<int>()),
            "channel" => Both(new DistributionChannel<int>()),
            _ => Both(new EventsSource<int>()),
        };

        /// <summary>
        /// The constraint lets a single object be returned under both interfaces, so whatever the
        /// emitter accepts reaches the receivers of the source.
        /// </summary>
        static (IDataSource<int>, IEmitter<int>) Both<TS>(TS s) where TS : IDataSource<int>, IEmitter<int> => (s, s);

        [Fact]
        public void DataSource_replays_only_the_latest_value_and_never_filters_equal_values()
        {
            var empty = new DataSource<int>();
            var seen = new List<int>();
            empty.Subscribe(seen.Add);
            Assert.Empty(seen);
            Assert.False(empty.HasValue());
            Assert.Equal("no value", Assert.ThrowsAny<Exception>(() => empty.GetValue()).Message);

            // A default given to the constructor counts as a held value and is replayed like an
            // accepted one.
            var withDefault = new DataSource<int>(7);
            var got = new List<int>();
            withDefault.Subscribe(got.Add);
            Assert.Equal(new[] { 7 }, got);

            var s = new DataSource<int>();
            s.Accept(1);
            s.Accept(2);
            var late = new List<int>();
            // Subscribing replays 2 and not the overwritten 1. The next Accept(2) is delivered
            // although the value has not changed, which makes the list 2, 2.
            s.Subscribe(late.Add);
            s.Accept(2);
            Assert.Equal(new[] { 2, 2 }, late);
            Assert.Equal(2, s.GetValue());
        }

        [Fact]
        public void DistributionChannel_replays_history_in_order_and_flush_only_forgets_history()
        {
            var c = new DistributionChannel<int>();
            Assert.Equal("no value", Assert.ThrowsAny<Exception>(() => c.GetValue()).Message);
            c.Accept(1); c.Accept(2); c.Accept(3);
            Assert.Equal(3, c.GetValue());

            var early = new List<int>();
            c.Subscribe(early.Add);
            Assert.Equal(new[] { 1, 2, 3 }, early);
            c.Accept(4);
            Assert.Equal(new[] { 1, 2, 3, 4 }, early);

            // Flush drops the stored values but not the receivers: the late one gets no replay,
            // while the early one stays subscribed and goes on to receive 5.
            c.Flush();
            Assert.False(c.HasValue());
            var late = new List<int>();
            c.Subscribe(late.Add);
            Assert.Empty(late);
            c.Accept(5);
            Assert.Equal(new[] { 5 }, late);
            Assert.Equal(new[] { 1, 2, 3, 4, 5 }, early);
        }

        [Fact]
        public void EventsSource_subscriber_never_sees_earlier_values()
        {
            var e = new EventsSource<int>();
            e.Accept(1);
            var seen = new List<int>();
            e.Subscribe(seen.Add);
            e.Accept(2);
            Assert.Equal(new[] { 2 }, seen);
        }

        [Theory]
        [MemberData(nameof(Sources))]
        public void Receiver_added_during_delivery_is_not_called_by_that_delivery(string kind)
        {
            var (source, emitter) = Make(kind);
            var second = new List<int>();
            bool subscribed = false;
            source.Subscribe(v =>
            {
                // Without this guard the second Accept would subscribe second.Add again, and a
                // holding source would replay 2 into the list once more.
                if (subscribed) return;
                subscribed = true;
                source.Subscribe(second.Add);
            });
            emitter.Accept(1);
            // A holding source hands the new receiver the stored value from inside Subscribe;
            // the delivery under way does not reach it.
            Assert.Equal(kind == "events" ? Array.Empty<int>() : new[] { 1 }, second);
            emitter.Accept(2);
            Assert.Equal(kind == "events" ? new[] { 2 } : new[] { 1, 2 }, second);
        }

        [Theory]
        [MemberData(nameof(Sources))]
        public void Receiver_disposed_during_delivery_is_still_called_by_that_delivery(string kind)
        {
            var (source, emitter) = Make(kind);
            IDisposable laterHandle = null;
            var later = new List<int>();
            // The lambda captures the variable and not its value, so it sees the handle assigned
            // in the next statement; the null check covers a call before that.
            source.Subscribe(_ => laterHandle?.Dispose());
            laterHandle = source.Subscribe(later.Add);
            // The first receiver disposes the later one here, but this delivery still reaches it.
            // Only Accept(2) passes it by, so its list stays at 1.
            emitter.Accept(1);
            emitter.Accept(2);
            Assert.Equal(new[] { 1 }, later);
        }

        [Theory]
        [MemberData(nameof(Sources))]
        public void Same_receiver_twice_is_called_twice_and_each_handle_removes_one(string kind)
        {
            var (source, emitter) = Make(kind);
            int calls = 0;
            Action<int> r = _ => calls++;
            var h1 = source.Subscribe(r);
            source.Subscribe(r);
            emitter.Accept(1);
            Assert.Equal(2, calls);
            h1.Dispose();
            // Disposing a handle again must not remove the other registration of the same
            // delegate: the count goes from 2 to 3, not staying at 2.
            h1.Dispose();
            emitter.Accept(2);
            Assert.Equal(3, calls);
        }

        [Theory]
        [MemberData(nameof(Sources))]
        public void Null_receiver_is_ignored_and_its_handle_disposes_quietly(string kind)
        {
            var (source, emitter) = Make(kind);
            // A value is accepted first so that a holding source has something to replay when the
            // null receiver arrives.
            emitter.Accept(1);
            var h = source.Subscribe(null);
            emitter.Accept(2);
            h.Dispose();
            h.Dispose();
        }

        [Fact]
        public void Throwing_receiver_ends_delivery_but_the_value_is_kept()
        {
            var s = new DataSource<int>();
            var after = new List<int>();
            s.Subscribe(_ => throw new InvalidOperationException("boom"));
            s.Subscribe(after.Add);
            // The exception leaves through Accept and the second receiver is skipped, yet GetValue
            // returns 5, so the value is stored before receivers are called.
            Assert.Throws<InvalidOperationException>(() => s.Accept(5));
            Assert.Empty(after);
            Assert.Equal(5, s.GetValue());
        }

        [Fact]
        public void Receiver_accepting_into_the_replaying_channel_does_not_break_the_replay()
        {
            var c = new DistributionChannel<int>();
            c.Accept(1); c.Accept(2);
            var seen = new List<int>();
            // On the replayed 1 the receiver accepts 9, which reaches it at once because it is
            // already registered. The replay then goes on with 2 and does not repeat the 9,
            // although 9 has joined the history by then.
            c.Subscribe(v => { seen.Add(v); if (v == 1) c.Accept(9); });
            Assert.Equal(new[] { 1, 9, 2 }, seen);
        }

        [Fact]
        public void Receiver_list_survives_concurrent_subscribe_and_dispose()
        {
            var s = new EventsSource<int>();
            const int threadsCount = 4, perThread = 2000;
            int calls = 0;
            // Interlocked keeps the count exact even if the receiver should ever be called from
            // several threads.
            Action<int> receiver = _ => Interlocked.Increment(ref calls);
            var threads = Enumerable.Range(0, threadsCount).Select(_ => new Thread(() =>
            {
                var handles = new IDisposable[perThread];
                for (int i = 0; i < perThread; i++) handles[i] = s.Subscribe(receiver);
                // Every second handle is disposed while other threads still subscribe. Of 4 * 2000
                // = 8000 registrations 4000 must remain, so a lost or doubled update of the list
                // shows up in the count.
                for (int i = 0; i < perThread; i += 2) handles[i].Dispose();
            })).ToList();
            threads.ForEach(th => th.Start());
            threads.ForEach(th => th.Join());
            s.Accept(1);
            Assert.Equal(threadsCount * perThread / 2, calls);
        }

        [Fact]
        public void CompositeDisposable_disposes_in_order_once_and_an_empty_group_stays_open()
        {
            var order = new List<int>();
            var group = new CompositeDisposable(new Probe(order, 1), new Probe(order, 2));
            group.Dispose();
            group.Dispose();
            Assert.Equal(new[] { 1, 2 }, order);
            Assert.True(group.IsDisposed);

            var empty = new CompositeDisposable();
            // Disposing a group with no members does not mark it as disposed.
            empty.Dispose();
            Assert.False(empty.IsDisposed);

            var failing = new CompositeDisposable(new Probe(order, 3, throws: true), new Probe(order, 4));
            // The exception ends the loop, so probe 4 is not disposed and the group does not count
            // as disposed.
            Assert.Throws<InvalidOperationException>(() => failing.Dispose());
            Assert.False(failing.IsDisposed);
            Assert.DoesNotContain(4, order);
        }

        [Fact]
        public void CompositeDisposable_keeps_the_callers_array()
        {
            var arr = new IDisposable[] { new Probe(new List<int>(), 1) };
            // The group holds the very array it was given, so later changes to its elements by the
            // caller are seen by the group.
            Assert.Same(arr, new CompositeDisposable(arr).Disposables);
        }

        sealed class Probe : IDisposable
        {
            readonly List<int> _log; readonly int _id; readonly bool _throws;
            public Probe(List<int> log, int id, bool throws = false) { _log = log; _id = id; _throws = throws; }
            public void Dispose()
            {
                // Logging comes before the throw, so a failing probe still leaves its mark in the
                // order.
                _log.Add(_id);
                if (_throws) throw new InvalidOperationException("fail");
            }
        }
    }
}
