using System.Diagnostics;
using System.Globalization;
using Lanecraft.Engine;

// Usage: Lanecraft.Prefs.Bench [FOLDER] [COUNT]
// Times each kind of preference call on a store in FOLDER (default: a temporary folder; use a folder on the disk
// that matters, since every set waits for the disk) and prints the mean, median and 99th percentile per call.
string folder = args.Length > 0 ? args[0] : Path.Combine(Path.GetTempPath(), "lanecraft-prefs-bench-" + Environment.ProcessId);
int count = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 2000;
string path = Path.Combine(folder, "bench-prefs.db");
Directory.CreateDirectory(folder);
foreach (string stale in new[] { path, path + "-wal", path + "-shm", path + ".key" }) File.Delete(stale);

using (var store = PrefsStore.Open(path))
{
    var keys = new string[64];
    for (int i = 0; i < keys.Length; i++) keys[i] = "key" + i.ToString(CultureInfo.InvariantCulture);
    // Values change on every set: SQLite skips the disk for a set that changes nothing.
    var names = new string[97];
    for (int i = 0; i < names.Length; i++) names[i] = "driver " + i.ToString(CultureInfo.InvariantCulture);
    int sink = 0;
    Measure("plain SetInt", count, i => store.Plain.SetInt(keys[i % keys.Length], i));
    Measure("plain GetInt", count, i => sink += store.Plain.GetInt(keys[i % keys.Length]));
    Measure("plain SetString", count, i => store.Plain.SetString(keys[i % keys.Length], names[i % names.Length]));
    Measure("plain GetString", count, i => sink += store.Plain.GetString(keys[i % keys.Length]).Length);
    Measure("plain HasKey (missing)", count, i => sink += store.Plain.HasKey("absent") ? 1 : 0);
    Measure("secure SetInt", count, i => store.Secure.SetInt(keys[i % keys.Length], i));
    Measure("secure GetInt", count, i => sink += store.Secure.GetInt(keys[i % keys.Length]));
    Measure("secure SetString", count, i => store.Secure.SetString(keys[i % keys.Length], names[i % names.Length]));
    Measure("secure GetString", count, i => sink += store.Secure.GetString(keys[i % keys.Length]).Length);
    Console.WriteLine($"(checksum {sink})");
}
foreach (string file in new[] { path, path + "-wal", path + "-shm", path + ".key" }) File.Delete(file);
if (args.Length == 0) Directory.Delete(folder);
return 0;

static void Measure(string name, int count, Action<int> call)
{
    for (int i = 0; i < Math.Min(count, 200); i++) call(i); // warm up
    var samples = new double[count];
    long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < count; i++)
    {
        long start = Stopwatch.GetTimestamp();
        call(i);
        samples[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
    }
    long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
    double mean = samples.Average();
    Array.Sort(samples);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{name,-24} mean {mean,8:0.0} µs   median {samples[count / 2],8:0.0} µs   p99 {samples[count * 99 / 100],8:0.0} µs   {allocated / count,5} B/call"));
}
