using System.Numerics;

namespace Nightward.Engine.Navigation;

/// <summary>
/// The grid's blocked cells as bits, once by rows and once by columns, so a straight scan of the path
/// search reads 64 cells at a time. Positions are those of the padded cell array; each line keeps a spare
/// word at both ends so reads one cell before or 63 after any cell stay inside it.
/// </summary>
internal sealed class NavBlockedBits
{
    /// <summary>Returned by the scans when a blocked cell comes before any stop.</summary>
    public const int Blocked = -1;

    private const int Margin = 64;

    private readonly ulong[] rows;
    private readonly ulong[] columns;
    private readonly int wordsPerRow;
    private readonly int wordsPerColumn;

    public NavBlockedBits(int rowLength, int columnLength)
    {
        wordsPerRow = (rowLength + 2 * Margin + 63) / 64;
        wordsPerColumn = (columnLength + 2 * Margin + 63) / 64;
        rows = new ulong[wordsPerRow * columnLength];
        columns = new ulong[wordsPerColumn * rowLength];
    }

    public void Clear()
    {
        Array.Clear(rows);
        Array.Clear(columns);
    }

    public void Set(int x, int z, bool blocked)
    {
        SetBit(rows, z * wordsPerRow, x + Margin, blocked);
        SetBit(columns, x * wordsPerColumn, z + Margin, blocked);
    }

    /// <summary>Scans row <paramref name="z"/> from the cell after <paramref name="fromX"/> in
    /// <paramref name="direction"/> (±1). Returns the steps to the first cell with a forced neighbour
    /// (a side cell open whose neighbour behind it is blocked) or to <paramref name="goalX"/>, whichever
    /// comes first; or <see cref="Blocked"/>, with <paramref name="openSteps"/> the open cells before the
    /// blocked one. Pass a goal of -1 when the goal is not on this row.</summary>
    public int ScanRow(int z, int fromX, int direction, int goalX, out int openSteps) =>
        Scan(rows, wordsPerRow, z, fromX, direction, goalX, out openSteps);

    /// <summary>As <see cref="ScanRow"/>, along column <paramref name="x"/>.</summary>
    public int ScanColumn(int x, int fromZ, int direction, int goalZ, out int openSteps) =>
        Scan(columns, wordsPerColumn, x, fromZ, direction, goalZ, out openSteps);

    private static int Scan(ulong[] bits, int wordsPerLine, int line, int from, int direction, int goal, out int openSteps)
    {
        int here = line * wordsPerLine;
        int left = here - wordsPerLine;
        int right = here + wordsPerLine;
        int origin = from + Margin;
        int goalPosition = goal < 0 ? -1 : goal + Margin;
        if (direction > 0)
        {
            for (int position = origin + 1; ; position += 64)
            {
                ulong blocked = Read(bits, here, position);
                ulong forced = (~Read(bits, left, position) & Read(bits, left, position - 1)) |
                               (~Read(bits, right, position) & Read(bits, right, position - 1));
                int blockedAt = BitOperations.TrailingZeroCount(blocked);
                int stopAt = BitOperations.TrailingZeroCount(forced);
                int goalAt = goalPosition - position;
                if ((uint)goalAt < 64u && goalAt < stopAt)
                {
                    stopAt = goalAt;
                }
                if (stopAt < blockedAt)
                {
                    openSteps = position + stopAt - origin;
                    return openSteps;
                }
                if (blockedAt < 64)
                {
                    openSteps = position + blockedAt - 1 - origin;
                    return Blocked;
                }
            }
        }
        for (int position = origin - 1; ; position -= 64)
        {
            // Bit 63 is the cell at position, bit 0 the one 63 cells further on.
            ulong blocked = Read(bits, here, position - 63);
            ulong forced = (~Read(bits, left, position - 63) & Read(bits, left, position - 62)) |
                           (~Read(bits, right, position - 63) & Read(bits, right, position - 62));
            int blockedAt = BitOperations.LeadingZeroCount(blocked);
            int stopAt = BitOperations.LeadingZeroCount(forced);
            int goalAt = position - goalPosition;
            if (goalPosition >= 0 && (uint)goalAt < 64u && goalAt < stopAt)
            {
                stopAt = goalAt;
            }
            if (stopAt < blockedAt)
            {
                openSteps = origin - position + stopAt;
                return openSteps;
            }
            if (blockedAt < 64)
            {
                openSteps = origin - position + blockedAt - 1;
                return Blocked;
            }
        }
    }

    /// <summary>The 64 bits of a line from <paramref name="position"/> on; bit 0 is that position.</summary>
    private static ulong Read(ulong[] bits, int lineStart, int position)
    {
        int word = lineStart + (position >> 6);
        int shift = position & 63;
        ulong low = bits[word] >> shift;
        return shift == 0 ? low : low | (bits[word + 1] << (64 - shift));
    }

    private static void SetBit(ulong[] bits, int lineStart, int position, bool value)
    {
        ulong mask = 1UL << (position & 63);
        int word = lineStart + (position >> 6);
        bits[word] = value ? bits[word] | mask : bits[word] & ~mask;
    }
}
