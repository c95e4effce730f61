namespace Nightward.Bench;

// Runs one benchmark by name: dotnet run --project bench/Nightward.Bench -c Release -- save
internal static class Program
{
    private static int Main(string[] arguments)
    {
        string name = arguments.Length > 0 ? arguments[0] : "";
        switch (name)
        {
            case "save":
                SaveFileBenchmark.Run();
                return 0;
            default:
                Console.Error.WriteLine($"Unknown benchmark \"{name}\". Known: save");
                return 1;
        }
    }
}
