using Kavlo.Core.Environment;
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Vesk;
using Vesk.Flow;

namespace Kavlo.UI.View
{
    /// <summary>Where style-following views find the application's environment.</summary>
    public static class ViewEnvironment
    {
        /// <summary>The application's environment, or null without an application; screens shown on their own (tests, the showcase) install theirs.</summary>
        public static Func<IEnvironment> Resolve
        {
            get => Engine.Current?.Held<Installed>()?.Resolve ?? FromApplication;
            set { if (Engine.Current != null) Engine.Current.Hold<Installed>().Resolve = value; }
        }

        // What this engine run was given in place of the application's environment.
        sealed class Installed { public Func<IEnvironment> Resolve; }

        static readonly Func<IEnvironment> FromApplication = () => (VeskApplication.Instance as IEnvironmentProvider)?.Environment;
    }
}
