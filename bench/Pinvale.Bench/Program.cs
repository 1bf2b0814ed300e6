// Run with: dotnet run -c Release --project bench/Pinvale.Bench -- [NAME]
// One benchmark by name, or all of them in turn without one. Each prints its figures and asserts nothing.
using Pinvale.Bench;

var benchmarks = new (string Name, Action<string[]> Run)[]
{
    ("physics", _ => PhysicsBench.Run()),
    ("render", RenderBench.Run),
    ("headless", HeadlessBench.Run),
    ("startup", StartupBench.Run),
    ("pinaction", PinActionBench.Run),
    ("mirrors", MirrorBench.Run),
    ("pixels", PixelBench.Run),
};

if (args.Length > 0 && args[0] is "-h" or "--help")
{
    Console.WriteLine("usage: Pinvale.Bench [" + string.Join(" | ", benchmarks.Select(b => b.Name)) + "] [options of that benchmark]");
    return 0;
}
if (args.Length == 0)
{
    foreach (var (name, run) in benchmarks)
    {
        Console.WriteLine($"== {name}");
        run([]);
        Console.WriteLine();
    }
    return 0;
}
var chosen = benchmarks.Where(b => b.Name == args[0]).ToArray();
if (chosen.Length == 0)
{
    Console.Error.WriteLine($"No benchmark named \"{args[0]}\"; there are: {string.Join(", ", benchmarks.Select(b => b.Name))}.");
    return 2;
}
chosen[0].Run(args[1..]);
return 0;
