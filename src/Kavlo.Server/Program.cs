/*
 * Runs the server: prepares sockets before building the host, then blocks until shutdown.
 */
namespace Kavlo.Server
{
    public static class Program
    {
        public static void Main(string[] args)
        {
            ServerHost.PrepareSockets(args);
            ServerHost.Build(args).Run();
        }
    }
}
