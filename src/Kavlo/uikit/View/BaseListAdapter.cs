/*
 * Keeps a pool of item views in step with a list of records. A bind first switches between the
 * empty view and the content node, then walks the records, reusing the view at each index or
 * cloning the template, and finally drops the views left over. SetData does this in one call,
 * while SetDataAsync runs the same walk as a task on a handler component. Subclasses fill the
 * items by overriding BindView, and SetContainers should come before the first bind because clones
 * are parented to Content.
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
        /// Kept in record order: after a full bind, index i shows record i.
        /// </summary>
        public List<T> ViewInstances = new List<T>();
        /// <summary>
        /// Neither SetData nor SetDataAsync writes this list; Remove trims it alongside the views.
        /// </summary>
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
        /// Called again on reused views, so an override has to reset whatever an earlier record
        /// left on the view.
        /// </summary>
        public virtual void BindView(int position, T view, K data) { }

        public void SetData(List<K> newData)
        {
            // A null or empty list only hides Content; the views stay in ViewInstances for the
            // next bind to reuse.
            if (!ShowList(newData)) return;
            int total = Math.Max(ViewInstances.Count, newData.Count);
            // j is the view index and stands still after a drop, since RemoveAt shifts the next
            // view into its place. With 5 views and 3 records, i = 3 and i = 4 both drop index 3.
            int j = 0;
            for (int i = 0; i < total; i++)
            {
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
            // Two binds running at once would both edit ViewInstances, so the earlier task is
            // stopped on the component that started it.
            if (SetDataTask != null && SetDataTask.Host.Alive()) SetDataTask.Host.StopTask(SetDataTask);
            SetDataTask = handler.StartTask(BindAsync(newData, callback ?? (() => { })));
        }

        /// <summary>
        /// The view is only taken off the list, neither hidden nor destroyed, so the caller decides
        /// what becomes of it. An index outside ViewInstances throws.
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
            // The containers have already switched by now; the items start after this frame ends.
            yield return WaitEndOfFrame.Instance;
            for (int i = 0, j = 0; ; i++, j++)
            {
                // Reached one frame after the last item was handled. An empty list leaves the task
                // earlier, without the callback.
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
                    // Cancels the loop's j++, so the next pass looks at the view that moved into
                    // this index.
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
            // Templates are often kept hidden; a listed copy always shows.
            view.Node.SetActive(true);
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
