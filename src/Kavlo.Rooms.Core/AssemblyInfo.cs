using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Kavlo.Rooms.Tests")]
