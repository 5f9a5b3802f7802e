using System.Runtime.CompilerServices;

// The judge's impact window is fed a measured impact strength directly in tests.
[assembly: InternalsVisibleTo("Lanecraft.Game.Tests")]
