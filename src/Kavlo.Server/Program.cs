namespace Kavlo.Server
{
    public static class Program
    {
        public static void Main(string[] args) => ServerHost.Build(args).Run();
    }
}
