using System.Reflection;

namespace Nightward.Bench;

// Runs benchmarks by name: dotnet run --project bench/Nightward.Bench -c Release -- frame save
// Every static class named <Name>Benchmark with a static Run() is one, called by its lower-case name.
internal static class Program
{
    private static int Main(string[] arguments)
    {
        Dictionary<string, MethodInfo> known = typeof(Program).Assembly.GetTypes()
            .Where(type => type.Name.EndsWith("Benchmark", StringComparison.Ordinal) && type.GetMethod("Run", BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes) != null)
            .ToDictionary(type => type.Name[..^"Benchmark".Length].ToLowerInvariant(), type => type.GetMethod("Run", Type.EmptyTypes)!);
        string[] names = arguments.Length == 0 || arguments[0] == "all" ? known.Keys.Order().ToArray() : arguments;
        foreach (string name in names)
        {
            if (!known.TryGetValue(name, out MethodInfo? run))
            {
                Console.Error.WriteLine($"Unknown benchmark \"{name}\". Known: {string.Join(", ", known.Keys.Order())}");
                return 1;
            }
            run.Invoke(null, null);
        }
        return 0;
    }
}
