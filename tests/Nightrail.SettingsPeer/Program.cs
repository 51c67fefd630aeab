using System.Diagnostics;
using Nightrail.Engine;

// Usage: Nightrail.SettingsPeer SETTINGS-FILE SECONDS NAME
// Saves the settings file over and over for SECONDS, as a game whose player keeps changing a setting
// would; prints "ready" once the store is open and "saved N" at the end. Exit 0 when every save worked.
if (args.Length != 3 || !double.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out double seconds))
{
    Console.Error.WriteLine("usage: Nightrail.SettingsPeer SETTINGS-FILE SECONDS NAME");
    return 2;
}
var (path, name) = (args[0], args[2]);
var log = new ListLogSink();
var store = new SettingsStore(path, log);
// A file of some size, so that a reader has time to catch a write half done.
var padding = new string('x', 16 * 1024);
Console.WriteLine("ready");
var clock = Stopwatch.StartNew();
int saves = 0;
while (clock.Elapsed.TotalSeconds < seconds)
{
    saves++;
    store.SetInt("saves." + name, saves);
    store.SetString("padding." + name, padding + saves);
    store.SetString("last", name);
    store.Flush();
}
foreach (var entry in log.Entries) Console.Error.WriteLine($"{entry.Level}: {entry.Message}");
Console.WriteLine($"saved {saves}");
return log.Entries.Count == 0 ? 0 : 1;
