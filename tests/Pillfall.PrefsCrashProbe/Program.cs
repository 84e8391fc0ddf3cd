using Pillfall.Engine.Storage;
using Pillfall.PrefsCrashProbe;

// Flushes generation 1 and 0 in turn, as fast as it can, until it is killed.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Pillfall.PrefsCrashProbe PREFERENCES_FILE");
    return 2;
}
var store = new PreferenceStore(args[0]);
// One flush of what the file already holds first, so the kills land on warm code, not on start-up.
ProbeContents.Fill(store, 0);
store.Flush();
Console.WriteLine("ready");
Console.Out.Flush();
for (var i = 1; ; i++)
{
    ProbeContents.Fill(store, i % 2);
    store.Flush();
}
