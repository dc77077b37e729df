using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Kavlo.Tests")]
[assembly: InternalsVisibleTo("Kavlo.Backend.Tests")]
[assembly: InternalsVisibleTo("Kavlo.Server.Tests")]
