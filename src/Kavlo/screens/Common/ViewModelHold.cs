using Kavlo.Core.Analytics;
using Kavlo.Core.Data;
using Kavlo.Core.Environment;
using Kavlo.Platform.Ads;
using Kavlo.Presentation.Game;
using Kavlo.Presentation.Tutorial;
using Quillbrook.LiveOps.Core.Data;
using Vesk;

namespace Kavlo.UI
{
    /// <summary>
    /// Where the screens get one shared view model from and give it back: the registry, unless a
    /// test installs its own.
    /// </summary>
    public sealed class ViewModelHold<T> where T : class
    {
        public Func<object, T> Get;
        public Action<object> Release;

        public ViewModelHold(Func<object, T> get, Action<object> release)
        {
            Get = get;
            Release = release;
        }
    }
}
