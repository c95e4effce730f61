namespace Nightward.Bench;

// Runs one benchmark by name: dotnet run --project bench/Nightward.Bench -c Release -- nav
internal static class Program
{
    private static int Main(string[] arguments)
    {
        string name = arguments.Length > 0 ? arguments[0] : "";
        switch (name)
        {
            case "nav":
                NavigationBenchmark.Run();
                return 0;
            default:
                Console.Error.WriteLine($"Unknown benchmark \"{name}\". Known: nav");
                return 1;
        }
    }
}
