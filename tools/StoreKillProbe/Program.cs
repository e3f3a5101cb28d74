// Opens the saved-settings store in the folder named on the command line and writes to it until it is
// killed (or has made the optional number of writes). Each write index is printed as "<i>!" only after
// the store has returned from it, so whoever kills this process knows which writes were acknowledged.
//
//   StoreKillProbe <folder> [writes] [--slow-ms MS]
//
// Write i is one group, as one player action is: "k{i % 50}" = i, then "last" = i. Numbering continues
// after the "last" already stored, so the value of every key only ever grows across runs, and a store
// that kept the whole of every action has "k{last % 50}" equal to "last" and no "k" above it.
// --slow-ms pauses that long after each row, inside the commit, as a slow disk would: a kill then lands
// in the middle of a commit most of the time. Output: "ready" once the store is open, then one line per
// write. Exit code 2 when the store could not be opened as a file.

using System.Globalization;
using Furrow.Engine.Store;

var positional = new List<string>();
int slowMilliseconds = 0;
for (int a = 0; a < args.Length; a++)
{
    if (args[a] == "--slow-ms" && a + 1 < args.Length)
        slowMilliseconds = int.Parse(args[++a], CultureInfo.InvariantCulture);
    else
        positional.Add(args[a]);
}
if (positional.Count is < 1 or > 2)
{
    Console.Error.WriteLine("usage: StoreKillProbe <folder> [writes] [--slow-ms MS]");
    return 1;
}

var folder = positional[0];
long writes = positional.Count == 2 ? long.Parse(positional[1], CultureInfo.InvariantCulture) : long.MaxValue;

using var output = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true, NewLine = "\n" };
var opened = SqliteSettingsStore.Open(folder, line => Console.Error.WriteLine(line));
if (opened is not SqliteSettingsStore store)
    return 2;

using (store)
{
    store.RowWriteDelay = TimeSpan.FromMilliseconds(slowMilliseconds);
    output.WriteLine("ready");
    int first = store.GetInt("last") + 1;
    for (long n = 0; n < writes; n++)
    {
        int i = checked(first + (int)n);
        using (store.Group())
        {
            store.SetInt(string.Create(CultureInfo.InvariantCulture, $"k{i % 50}"), i);
            store.SetInt("last", i);
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{i}!"));
    }
}
return 0;
