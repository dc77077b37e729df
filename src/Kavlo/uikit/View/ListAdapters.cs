/*
 * Builds and updates groups of cloned views. BaseListAdapter matches a pool of item views to a
 * record list, at once or over several frames. RewardAdapter flies a reusable set of coins along
 * curves, and RewardedPhasesAdapter lays out the reward rungs with dividers. The first two need
 * SetContainers before use, as clones are parented to Content and the coin flight runs on Handler;
 * the ladder builder takes its content node with the call.
 */
using System.Collections;
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.UI.View;
using Vesk.Extentions;

namespace Kavlo.UI.View
{
    /// <summary>
    /// Binds a list of records to item views cloned from one template, reusing the views it made
    /// before: at once, or one item per frame on a handler component.
    /// </summary>
    public class BaseListAdapter<T, K> where T : Component
    {
        public T ViewRef;
        /// <summary>
        /// Index order follows record order; the bind loops rely on that when they reuse or drop
        /// views.
        /// </summary>
        public List<T> ViewInstances = new List<T>();
        public List<K> Data = new List<K>();
        public Node EmptyView;
        public Node Content;
        public TaskHandle SetDataTask;

        public BaseListAdapter(T viewRef) { ViewRef = viewRef; }

        public void SetContainers(Node emptyView, Node content)
        {
            EmptyView = emptyView;
            Content = content;
        }

        /// <summary>
        /// Does nothing by default. Overrides also receive views that showed another record before,
        /// so they should set every visible part.
        /// </summary>
        public virtual void BindView(int position, T view, K data) { }

        public void SetData(List<K> newData)
        {
            // With nothing to list, the old views are kept under the hidden content and reused by
            // a later bind.
            if (!ShowList(newData)) return;
            // Taken before the loop because the view count changes inside it. It covers both
            // lists: 2 views and 5 records give 5 passes, 5 views and 2 records also 5.
            int total = Math.Max(ViewInstances.Count, newData.Count);
            int j = 0;
            for (int i = 0; i < total; i++)
            {
                // Null once j passes the last view, which makes the next line clone a new one for
                // a remaining record.
                T view = j < ViewInstances.Count ? ViewInstances[j] : null;
                if (i < newData.Count)
                {
                    view ??= CreateView();
                    BindView(i, view, newData[i]);
                    j++;
                }
                else if (view != null) DropView(j);
                else j++;
            }
        }

        public void SetDataAsync(Component handler, List<K> newData) => SetDataAsync(handler, newData, () => { });

        public void SetDataAsync(Component handler, List<K> newData, Action callback)
        {
            // Stops the running bind on the host that started it, which may differ from the new
            // handler, so that two tasks never edit ViewInstances in turn.
            if (SetDataTask != null && SetDataTask.Host.Alive()) SetDataTask.Host.StopTask(SetDataTask);
            SetDataTask = handler.StartTask(BindAsync(newData, callback ?? (() => { })));
        }

        /// <summary>
        /// Hands the view over without hiding or destroying it; later views move down one index.
        /// The Data entry goes too when that list reaches idx.
        /// </summary>
        public T Remove(int idx)
        {
            var view = ViewInstances[idx];
            ViewInstances.RemoveAt(idx);
            if (Data != null && idx < Data.Count) Data.RemoveAt(idx);
            return view;
        }

        IEnumerator BindAsync(List<K> newData, Action callback)
        {
            if (!ShowList(newData)) yield break;
            int total = Math.Max(ViewInstances.Count, newData.Count);
            // Binding begins after this frame ends. With 3 records and no views there are 4 waits
            // in all: this one and one after each item.
            yield return WaitEndOfFrame.Instance;
            for (int i = 0, j = 0; ; i++, j++)
            {
                // The only place the callback runs, after all items are bound and spare views
                // dropped.
                if (i >= total) { callback(); yield break; }
                T view = j < ViewInstances.Count ? ViewInstances[j] : null;
                if (i < newData.Count)
                {
                    view ??= CreateView();
                    BindView(i, view, newData[i]);
                    yield return WaitEndOfFrame.Instance;
                }
                else if (view != null)
                {
                    DropView(j);
                    // Offsets the loop's j++, because removing a view pulls the next one into
                    // index j.
                    j--;
                    yield return WaitEndOfFrame.Instance;
                }
            }
        }

        // False (empty view shown, content hidden) when there is nothing to list.
        bool ShowList(List<K> data)
        {
            bool any = data != null && data.Count > 0;
            if (EmptyView.Alive()) EmptyView.SetActive(!any);
            if (Content.Alive()) Content.SetActive(any);
            return any;
        }

        T CreateView()
        {
            var view = EngineObject.Instantiate(ViewRef, Content, false);
            // Appended at the end, which is index j in both loops, since a clone is made only when
            // j equals the count.
            ViewInstances.Add(view);
            return view;
        }

        void DropView(int j)
        {
            var view = ViewInstances[j];
            ViewInstances.RemoveAt(j);
            // Destroy waits for the frame's flush; hidden now so a layout pass this frame skips it.
            view.Node.SetActive(false);
            EngineObject.Destroy(view.Node);
        }
    }
}

/// <summary>The coin-flight effect: a pool of coins scattered from one point that fly to another.</summary>
public class RewardAdapter
{
    public Node RewardRef;
    /// <summary>
    /// Filled by the first flight and reused afterwards; coins are hidden between flights, not
    /// destroyed.
    /// </summary>
    public List<Node> RewardInstances = new List<Node>();
    /// <summary>
    /// One scatter point per coin, matched by index and redrawn for each flight.
    /// </summary>
    public List<Vector3> RadiusPositions = new List<Vector3>();
    public Node Content;
    public Component Handler;

    /// <summary>Multiplies the scatter offsets around the start point (1: the plain offsets in world units).</summary>
    public float ScatterScale = 1f;

    Vector2 startPosition, finishPosition;
    /// <summary>
    /// Despite its name this is the scale at the beginning of the flight; middleScale is the one at
    /// its end.
    /// </summary>
    Vector3 endScale = Vector3.Zero;
    Vector3 startScale = new Vector3(2.5f, 2.5f, 2.5f);
    Vector3 middleScale = new Vector3(0.5f, 0.5f, 0.5f);

    public RewardAdapter(Node rewardRef) { RewardRef = rewardRef; }

    public void SetContainers(Node content, Component handler)
    {
        Content = content;
        Handler = handler;
    }

    /// <summary>
    /// As an iterator it does nothing until it is run as a task or enumerated. It ends once the
    /// flight is over and the coins are hidden.
    /// </summary>
    public IEnumerator CreateRewardTransaction(Vector2 startPosition, Vector2 finishPosition, int rewardCoinCount)
    {
        this.startPosition = startPosition;
        this.finishPosition = finishPosition;
        var start = new Vector3(startPosition, 0);
        var finish = new Vector3(finishPosition, 0);
        // rewardCoinCount matters only while the pool is empty: after a first flight of 8 coins, a
        // call asking for 20 still flies 8.
        if (RewardInstances.Count == 0)
        {
            for (int i = 0; i < rewardCoinCount; i++)
            {
                var coin = EngineObject.Instantiate(RewardRef, Content, true);
                coin.Transform.Position = start;
                RewardInstances.Add(coin);
            }
        }
        RadiusPositions = new List<Vector3>(RewardInstances.Count);
        // Dead coins get a point as well, which keeps index k the same in both lists.
        foreach (var _ in RewardInstances)
        {
            // With ScatterScale 1 and a start X of 100, the point's X falls between 90 and 110.
            float dx = Rng.Range(-10f, 10f) * ScatterScale, dy = Rng.Range(15f, -5f) * ScatterScale;
            RadiusPositions.Add(new Vector3(start.X + dx, start.Y + dy, 0));
        }
        foreach (var coin in RewardInstances) if (coin.Alive()) coin.SetActive(true);
        var flight = Handler.ExecuteContinues(1f, p =>
        {
            float t = p.InterpolateDeccelerateAccelerate();
            for (int k = 0; k < RewardInstances.Count; k++)
            {
                var coin = RewardInstances[k];
                if (!coin.Alive()) continue;
                // The doubled point is a control point: it bends the path without lying on it.
                // Halfway along the curve the coin is at a quarter of start, plus the undoubled
                // scatter point, plus a quarter of finish.
                var control = RadiusPositions[k] * 2.0f;
                coin.Transform.Position = Bezier(start, control, finish, t);
                // The scale grows from 0, swells and settles at 0.5. At t = 0.5 it is 0.5 * 2.5 +
                // 0.25 * 0.5 = 1.375, so the control value 2.5 is never reached.
                coin.Transform.LocalScale = Bezier(endScale, startScale, middleScale, t);
            }
        });
        // With no task to wait for, the coins are hidden right away.
        if (flight != null) yield return flight;
        foreach (var coin in RewardInstances) if (coin.Alive()) coin.SetActive(false);
    }

    /// <summary>
    /// Quadratic curve by repeated interpolation: t = 0 gives a, t = 1 gives c, and b only pulls
    /// the path toward itself.
    /// </summary>
    public static Vector3 Bezier(Vector3 a, Vector3 b, Vector3 c, float t)
        => Vector3.Lerp(Vector3.Lerp(a, b, t), Vector3.Lerp(b, c, t), t);
}

/// <summary>Builds the rewarded-coins ladder: one rung per reward value, dividers between them.</summary>
public class RewardedPhasesAdapter
{
    public Node RewardRef;
    public Node DividerRef;
    public Node Content;

    public RewardedPhasesAdapter(Node rewardRef, Node dividerRef)
    {
        RewardRef = rewardRef;
        DividerRef = dividerRef;
    }

    /// <summary>
    /// Rungs are created from the last reward value to the first, so the highest level is the first
    /// child added to content. listParent receives the views and should be empty on entry.
    /// </summary>
    public void CreateRewardedPhasesList(List<RewardCoinPhaseView> listParent, List<int> rewardValues, Node content)
    {
        Content = content;
        // Reversing a copy leaves the caller's reward list in its own order.
        var reversed = new List<int>(rewardValues);
        reversed.Reverse();
        // Levels count down from 4, so the values 10, 20, 30, 40 become level 4 with 40, then 30,
        // 20 and level 1 with 10.
        int level = 4;
        for (int i = 0; i < reversed.Count; i++)
        {
            // RewardRef must carry a RewardCoinPhaseView, because the result is used without a
            // check.
            var rung = EngineObject.Instantiate(RewardRef, Content, false).GetComponent<RewardCoinPhaseView>();
            listParent.Add(rung);
            // Only the first rung created, level 4, starts active; the others start locked.
            rung.BindView(level, reversed[i], level == 4 ? RewardCoinPhaseView.StatusState.Active : RewardCoinPhaseView.StatusState.Locked);
            // Skipped after the last rung, so four rungs get three dividers.
            if (i < reversed.Count - 1) EngineObject.Instantiate(DividerRef, Content, false);
            level--;
        }
        // Puts the views back in the order of rewardValues, so listParent[0] is level 1 in the
        // example above. It reverses the whole list, including entries already there.
        listParent.Reverse();
    }
}
