namespace Nightward;

// Entry point placeholder so the game project builds; the hosts are wired in here later.
internal static class Program
{
    private static int Main() => 0;
}
