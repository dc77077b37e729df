using Kavlo.Runtime;

namespace Vesk.Utils
{
    /// <summary>A group of frame tasks of one component, stopped together.</summary>
    public class CompositeCoroutine
    {
        public List<TaskHandle> Coroutines = new List<TaskHandle>();
        public Component Target;

        public CompositeCoroutine(Component target) { Target = target; }

        public void Add(params TaskHandle[] handles)
        {
            if (handles != null) Coroutines.AddRange(handles);
        }

        /// <summary>Stops every task of the group and empties it.</summary>
        public void Dispose()
        {
            if (Target.Alive())
                foreach (var h in Coroutines)
                    if (h != null) Target.StopTask(h);
            Coroutines.Clear();
        }

        /// <summary>Stops every frame task that the target runs.</summary>
        public void DisposeAll()
        {
            if (Target.Alive()) Target.StopAllTasks();
        }
    }
}
