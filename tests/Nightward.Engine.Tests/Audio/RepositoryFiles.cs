namespace Nightward.Engine.Tests.Audio;

/// <summary>Finds content files from the test's output folder by walking up to the solution.</summary>
internal static class RepositoryFiles
{
    public static string Root
    {
        get
        {
            var folder = new DirectoryInfo(AppContext.BaseDirectory);
            while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Nightward.sln"))) folder = folder.Parent;
            return folder?.FullName ?? throw new DirectoryNotFoundException(
                $"No Nightward.sln above {AppContext.BaseDirectory}.");
        }
    }

    public static string SoundsFile => Path.Combine(Root, "src", "Game", "content", "sounds", "sounds.json");
}
