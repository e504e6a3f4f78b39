using Spherefront.Engine;
using Spherefront.Engine.Platform;

// Each generation writes the same number into every key, with a long text so a write takes a while;
// "saved N" is printed only after Save returned, so N is the generation the disk must hold at least.
// With "churn" the long text changes whole every generation, so the store is written whole every few saves.
var runtime = new EngineRuntime(new NullBackend(), new EngineOptions { DataDirectory = args[0], ConsoleLog = false });
var store = runtime.Preferences;
int generation = store.GetInt("generation");
bool churn = args.Length > 1 && args[1] == "churn";
string padding = new('x', 16 * 1024);
while (true)
{
    generation++;
    if (churn) padding = new((char)('a' + generation % 26), 16 * 1024);
    store.SetInt("generation", generation);
    foreach (var key in new[] { "a", "b", "c" }) store.SetString(key, $"{generation}:{padding}");
    if (!store.Save()) return 1;
    Console.Out.WriteLine($"saved {generation}");
    Console.Out.Flush();
}
