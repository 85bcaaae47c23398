using System.Globalization;
using Zelmar.Platform.Storage;
using Zelmar.Profile;

// Usage: Zelmar.StoreKillProbe <profile path> <coins>
// Opens the profile, writes "PCoins", says "written" and then waits to be killed, without closing
// the store, saving or returning, so that whatever survives is only what the write itself put on disk.
if (args.Length != 2 || !float.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float coins))
{
    Console.Error.WriteLine("usage: Zelmar.StoreKillProbe <profile path> <coins>");
    return 2;
}

var opened = SqliteSettingsStore.Open(args[0]);
if (opened.Store.IsTemporary)
{
    Console.Error.WriteLine(opened.Notice);
    return 1;
}

Keys.PCoins.Set(opened.Store, coins);
Console.Out.WriteLine("written");
Console.Out.Flush();
Thread.Sleep(Timeout.Infinite);
return 0;
