using System.Globalization;

namespace Nightward.Flow;

/// <summary>
/// The clock's texts, "minutes : seconds", made once a process and shared by every clock, so a
/// ticking clock makes no new string. A minute's sixty texts are made together the first time it
/// is shown; the first ten minutes as the first clock starts.
/// </summary>
public static class ClockTexts
{
    private const int KeptMinutes = 100;
    private static readonly string[]?[] minutes = new string[]?[KeptMinutes];

    public static void Prepare(int firstMinutes)
    {
        for (int minute = 0; minute < Math.Min(firstMinutes, KeptMinutes); minute++) Row(minute);
    }

    public static string Of(int minute, int second)
    {
        if (minute is < 0 or >= KeptMinutes || second is < 0 or >= 60) return Make(minute, second);
        return Row(minute)[second];
    }

    private static string[] Row(int minute)
    {
        string[]? row = Volatile.Read(ref minutes[minute]);
        if (row != null) return row;
        row = new string[60];
        for (int second = 0; second < 60; second++) row[second] = Make(minute, second);
        return Interlocked.CompareExchange(ref minutes[minute], row, null) ?? row;
    }

    private static string Make(int minute, int second) =>
        minute.ToString(CultureInfo.InvariantCulture) + " : " + second.ToString(CultureInfo.InvariantCulture);
}
