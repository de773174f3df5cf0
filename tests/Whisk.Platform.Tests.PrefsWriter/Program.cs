using System.Globalization;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Storage;

// Usage: PrefsWriter <database path> <count>
// Sets "n" to 1, 2, ... count, one committed write each, and prints every value only after its write returned,
// so whatever the parent has read on stdout is a value the store acknowledged.
if (args.Length != 2 || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var count))
{
    Console.Error.WriteLine("usage: PrefsWriter <database path> <count>");
    return 64;
}

Log.AddSink(new ConsoleLogSink());
using var store = PreferenceStore.Open(args[0]);
if (store.RecoveryOutcome != RecoveryOutcome.None)
{
    Console.Error.WriteLine($"store opened with {store.RecoveryOutcome}");
    return 1;
}

var output = Console.Out;
for (var i = 1; i <= count; i++)
{
    if (!store.SetInt("n", i))
    {
        Console.Error.WriteLine($"write {i} was refused");
        return 1;
    }

    output.WriteLine(i.ToString(CultureInfo.InvariantCulture));
    output.Flush();
}

return 0;
