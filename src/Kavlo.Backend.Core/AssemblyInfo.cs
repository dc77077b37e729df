using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Kavlo.Backend.Tests")]
