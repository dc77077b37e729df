namespace Kavlo.Presentation.Model
{
    /// <summary>A value with a priority; an ascending sort puts the highest priority first.</summary>
    public class PriorityItem<T> : IComparable<PriorityItem<T>>
    {
        public T Value { get; }
        public int Priority { get; }

        public PriorityItem(T value, int priority)
        {
            Value = value;
            Priority = priority;
        }

        public int CompareTo(PriorityItem<T> other) => other == null ? -1 : other.Priority.CompareTo(Priority);
    }
}
