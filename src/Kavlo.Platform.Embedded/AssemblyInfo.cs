using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Kavlo.Tests")]
[assembly: InternalsVisibleTo("Kavlo.Backend.Tests")]
