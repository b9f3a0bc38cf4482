using System.Diagnostics;
using System.Globalization;
using Tessaril.Engine.Core;
using Tessaril.Engine.Storage;
using Tessaril.Tools.PrefsWriter;

// Rewrites a preference file in a loop until it is killed: every write stores generation n in the
// counter and in every one of the keys, so a file that loads must show one single generation.
// With "worker" the host's way is used: each loop is a frame that asks for a save, and the writes run
// on the save worker while the next generations are set.
// Or plays one claim of the game on a data directory (see Claims).
// Usage: PrefsWriter <prefs file> [keys] [worker]
//        PrefsWriter claim <daily|pass|pickgift> <data directory>
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: PrefsWriter <prefs file> [keys] [worker] | PrefsWriter claim <daily|pass|pickgift> <data directory>");
    return 2;
}
if (args[0] == "claim") return args.Length == 3 ? Claims.Run(args[1], args[2]) : 2;
Log.ToConsole = false;
int keys = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 200;
bool worker = args.Length > 2 && args[2] == "worker";
var store = PreferenceStore.Open(args[0]);
var saves = new SaveScheduler(store, onWorker: true);
var clock = Stopwatch.StartNew();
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
    if (worker)
    {
        store.RequestSave();
        saves.EndOfFrame(clock.Elapsed.TotalSeconds);
    }
    else store.Flush();
    if (!announced && (!worker || saves.Writes > 0))
    {
        Console.Out.WriteLine("writing");
        Console.Out.Flush();
        announced = true;
    }
}
