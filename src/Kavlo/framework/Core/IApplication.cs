namespace Vesk.Core
{
    /// <summary>The application object; <see cref="OnCreate"/> runs once, right after creation.</summary>
    public interface IApplication
    {
        void OnCreate();
    }

    /// <summary>A view model kept by the registry while some holder requests it.</summary>
    public interface IViewModel
    {
        void OnCreate(IApplication application);
        void OnDestroy();
    }
}
