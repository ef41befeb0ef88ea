using System.Globalization;
using Valdry.Platform;
using Valdry.StoreWriter;

// Rewrites the settings store named on the command line until it is killed. It continues from the generation
// it finds, and says "writing" once its first save is done.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Valdry.StoreWriter STORE-FILE");
    return 2;
}

var store = new FileSettingsStore(args[0]);
var generation = long.Parse(store.GetString(StorePayload.GenerationKey, "0"), CultureInfo.InvariantCulture);
var announced = false;
while (true)
{
    generation++;
    store.SetString(StorePayload.GenerationKey, generation.ToString(CultureInfo.InvariantCulture));
    store.SetString(StorePayload.PayloadKey, StorePayload.For(generation));
    store.Save();
    if (!announced)
    {
        Console.Out.WriteLine("writing");
        Console.Out.Flush();
        announced = true;
    }
}
