[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("Kavlo.Tests")]
