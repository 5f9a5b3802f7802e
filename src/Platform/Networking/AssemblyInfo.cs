using System.Runtime.CompilerServices;

// The client's tests look at what it keeps about peers' calls.
[assembly: InternalsVisibleTo("Lanecraft.Platform.Tests")]
