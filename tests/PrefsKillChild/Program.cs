using System.Globalization;
using Lanecraft.Engine;
using Lanecraft.Engine.Tests.Prefs;

// Usage: PrefsKillChild STORE_FILE FIRST_WRITE COUNT
// Prints "ready" once the store is open, then "committed N" after each set N has returned.
if (args.Length != 3)
{
    Console.Error.WriteLine("usage: PrefsKillChild STORE_FILE FIRST_WRITE COUNT");
    return 2;
}
int first = int.Parse(args[1], CultureInfo.InvariantCulture);
int count = int.Parse(args[2], CultureInfo.InvariantCulture);
var log = new Logger();
log.AddSink((level, text) => Console.Error.WriteLine($"{level}: {text}"));
using var store = PrefsStore.Open(args[0], log);
var stdout = Console.Out;
stdout.WriteLine("ready");
for (int n = first; n < first + count; n++)
{
    KillBurst.Write(store, n);
    stdout.WriteLine("committed " + n.ToString(CultureInfo.InvariantCulture));
}
return 0;
