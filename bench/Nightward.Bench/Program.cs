using System.Reflection;

namespace Nightward.Bench;

// Runs benchmarks by name: dotnet run --project bench/Nightward.Bench -c Release -- frame save
// Every static class named <Name>Benchmark with a static Run() is one, called by its lower-case name;
// numbers and --options after a name go to its Run(IReadOnlyList<string>) (stages 3 12 --no-window).
internal static class Program
{
    private static int Main(string[] arguments)
    {
        if (arguments.Length >= 2 && arguments[0] == "--cold-load") return StagesBenchmark.ColdLoadChild(int.Parse(arguments[1]), arguments.Length > 2);
        Dictionary<string, MethodInfo> known = typeof(Program).Assembly.GetTypes()
            .Where(type => type.Name.EndsWith("Benchmark", StringComparison.Ordinal) && type.GetMethod("Run", BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes) != null)
            .ToDictionary(type => type.Name[..^"Benchmark".Length].ToLowerInvariant(), type => type.GetMethod("Run", Type.EmptyTypes)!);
        string[] names = arguments.Length == 0 || arguments[0] == "all" ? known.Keys.Order().ToArray() : arguments;
        for (int index = 0; index < names.Length; index++)
        {
            string name = names[index];
            if (!known.TryGetValue(name, out MethodInfo? run))
            {
                Console.Error.WriteLine($"Unknown benchmark \"{name}\". Known: {string.Join(", ", known.Keys.Order())}");
                return 1;
            }
            var options = new List<string>();
            while (index + 1 < names.Length && (names[index + 1].StartsWith("--", StringComparison.Ordinal) || int.TryParse(names[index + 1], out _))) options.Add(names[++index]);
            MethodInfo? withOptions = run.DeclaringType!.GetMethod("Run", BindingFlags.Public | BindingFlags.Static, [typeof(IReadOnlyList<string>)]);
            if (withOptions != null) withOptions.Invoke(null, [options]);
            else run.Invoke(null, null);
        }
        return 0;
    }
}
