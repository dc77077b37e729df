using System.Reflection;

namespace Vesk.Scenes
{
    /// <summary>Names the engine scene of a scene class.</summary>
    [AttributeUsage(AttributeTargets.Class, Inherited = false)]
    public class VeskScene : Attribute
    {
        public string SceneName { get; }
        public VeskScene(string sceneName) { SceneName = sceneName; }
    }
}
