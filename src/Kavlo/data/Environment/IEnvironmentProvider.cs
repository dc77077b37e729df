namespace Kavlo.Core.Environment
{
    /// <summary>An application that holds the device environment; views find it through the application object.</summary>
    public interface IEnvironmentProvider
    {
        IEnvironment Environment { get; }
    }
}
