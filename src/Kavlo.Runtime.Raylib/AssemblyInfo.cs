using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Kavlo.Tests")]
