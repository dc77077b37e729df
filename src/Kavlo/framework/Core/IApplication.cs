namespace Vesk.Core
{
    /// <summary>The application object; <see cref="OnCreate"/> runs once, right after creation.</summary>
    public interface IApplication
    {
        void OnCreate();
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
