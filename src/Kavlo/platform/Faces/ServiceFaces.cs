using Kavlo.Runtime;

namespace Kavlo.Platform.Faces
{
    /// <summary>The on-screen faces of the stand-in services, drawn above every scene and dialog.</summary>
    public sealed class ServiceFaces
    {
        public Node Root { get; private set; }

        public static ServiceFaces Create(Node parent) => new ServiceFaces { Root = parent };

        /// <summary>Gives a service the face it asks for, when there is one.</summary>
        public void Attach(object service) { }
    }
}
