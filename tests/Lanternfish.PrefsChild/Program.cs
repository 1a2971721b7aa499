using System.Globalization;
using Lanternfish.Engine;

// Saves forever in the given folder until killed: "counter" and every other key take the same number in each
// flush, so a half-written save shows as keys that disagree. Reports "ready N" once open and warm (N is the
// counter it found, saved again once so that the first timed flush is not slowed by loading code) and
// "flushed N" after each flush has returned. Any log line goes to standard error, which the test expects empty.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Lanternfish.PrefsChild DATA_DIR");
    return 2;
}

using var errors = Log.AddSink(l => Console.Error.WriteLine(l));
using var store = SqlitePreferenceStore.Open(args[0]);

void Save(int n)
{
    store.SetInt("counter", n);
    store.SetInt("a", n);
    store.SetFloat("b", n);
    store.SetString("c", n.ToString(CultureInfo.InvariantCulture));
    store.SetInt("d", -n);
    store.Flush();
}

var i = store.GetInt("counter");
Save(i);
Console.Out.WriteLine($"ready {i}");
while (true)
{
    Save(++i);
    Console.Out.WriteLine($"flushed {i}");
}
