// Opens the saved-settings store in the folder named on the command line and writes to it until it is
// killed (or has made the optional number of writes). Each write index is printed as "<i>!" only after
// the store has returned from it, so whoever kills this process knows which writes were acknowledged.
//
//   StoreKillProbe <folder> [writes]
//
// Writes: "k{i % 50}" = i, then "last" = i. Numbering continues after the "last" already stored, so the
// value of every key only ever grows across runs. Output: "ready" once the store is open, then one line
// per write. Exit code 2 when the store could not be opened as a file.

using System.Globalization;
using Furrow.Engine.Store;

if (args.Length is < 1 or > 2)
{
    Console.Error.WriteLine("usage: StoreKillProbe <folder> [writes]");
    return 1;
}

var folder = args[0];
long writes = args.Length == 2 ? long.Parse(args[1], CultureInfo.InvariantCulture) : long.MaxValue;

using var output = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true, NewLine = "\n" };
var opened = SqliteSettingsStore.Open(folder, line => Console.Error.WriteLine(line));
if (opened is not SqliteSettingsStore store)
    return 2;

using (store)
{
    output.WriteLine("ready");
    int first = store.GetInt("last") + 1;
    for (long n = 0; n < writes; n++)
    {
        int i = checked(first + (int)n);
        store.SetInt(string.Create(CultureInfo.InvariantCulture, $"k{i % 50}"), i);
        store.SetInt("last", i);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{i}!"));
    }
}
return 0;
