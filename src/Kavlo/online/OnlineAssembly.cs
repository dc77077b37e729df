using System.Runtime.CompilerServices;

// The backend tests drive the connectors' queue and readers directly.
[assembly: InternalsVisibleTo("Kavlo.Backend.Tests")]
