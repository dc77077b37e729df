using Kavlo.Runtime;

namespace Vesk.Utils
{
    /// <summary>Destroys its object at once or after <see cref="Timer"/> game seconds.</summary>
    public class Destroyer : Component
    {
        public float Timer;

        public void ExecuteDestroy() => Destroy(Node);
        public void ScheduleDestroy() => Destroy(Node, Timer);
    }
}
