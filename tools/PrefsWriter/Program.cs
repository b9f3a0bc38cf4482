using System.Globalization;
using Tessaril.Engine;

// Rewrites a preference file in a loop until it is killed: every write stores generation n in the
// counter and in every one of the keys, so a file that loads must show one single generation.
// Or plays one claim of the game on a data directory (see Claims).
// Usage: PrefsWriter <prefs file> [keys]
//        PrefsWriter claim <daily|pass|pickgift> <data directory>
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: PrefsWriter <prefs file> [keys] | PrefsWriter claim <daily|pass|pickgift> <data directory>");
    return 2;
}
if (args[0] == "claim") return args.Length == 3 ? Claims.Run(args[1], args[2]) : 2;
Log.ToConsole = false;
int keys = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 200;
var store = PreferenceStore.Open(args[0]);
int n = store.GetInt("generation");
bool announced = false;
while (true)
{
    n++;
    store.SetInt("generation", n);
    for (int i = 0; i < keys; i++)
    {
        store.SetInt($"i{i}", n);
        store.SetFloat($"f{i}", n + 0.5f);
        store.SetString($"s{i}", $"generation {n}");
    }
    store.Flush();
    if (!announced)
    {
        Console.Out.WriteLine("writing");
        Console.Out.Flush();
        announced = true;
    }
}
