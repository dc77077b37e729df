namespace Vesk.Core
{
    /// <summary>The application object; <see cref="OnCreate"/> runs once, right after creation.</summary>
    public interface IApplication
    {
        void OnCreate();
    }

    /// <summary>
    /// An application whose creation can be run a piece at a time: <see cref="IApplication.OnCreate"/>
    /// runs every piece at once, in the same order.
    /// </summary>
    public interface IStepwiseApplication : IApplication
    {
        /// <summary>The creation; each item marks a point where the caller may let a frame pass.</summary>
        System.Collections.IEnumerable CreateInSteps();
    }

    /// <summary>
    /// A view model kept by the registry while some holder requests it; its services come through
    /// its constructor, <see cref="OnCreate"/> builds its state once they are there.
    /// </summary>
    public interface IViewModel
    {
        void OnCreate();
        void OnDestroy();
    }
}
