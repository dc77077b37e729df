[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("Kavlo.Tests")]
[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("Kavlo.Testing")]
[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("Kavlo.Testing.Runtime")]
[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("Kavlo.Runtime.Tests")]
