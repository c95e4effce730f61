/*
 * Hands NavPathfinder the cheapest cell to expand next. Search clears the list and pushes the
 * start, then pops until the goal or an empty list, while Explore pushes or lowers the jump points
 * it finds. Between calls, heapPosition[heap[p]] == p for each p below Count; key is indexed by
 * cell, not by heap position.
 */
namespace Nightward.Engine.Navigation;

/// <summary>
/// The search's frontier: a binary min-heap of cell indices keyed by estimated total cost, over arrays
/// sized once for the whole grid, with a position table so a cell's key can be lowered in place.
/// </summary>
internal sealed class NavOpenList
{
    private readonly int[] heap;
    private readonly int[] heapPosition;
    private readonly float[] key;

    public NavOpenList(int cellCount)
    {
        heap = new int[cellCount];
        heapPosition = new int[cellCount];
        key = new float[cellCount];
    }

    public int Count { get; private set; }

    /// <summary>
    /// Stale array entries may stay, because Push rewrites a cell's key and position before they
    /// are read.
    /// </summary>
    public void Clear() => Count = 0;

    /// <summary>
    /// The cell must not be in the list already, as heapPosition can track one slot per cell;
    /// Explore checks seenGeneration first.
    /// </summary>
    public void Push(int cell, float priority)
    {
        key[cell] = priority;
        int position = Count++;
        heap[position] = cell;
        heapPosition[cell] = position;
        SiftUp(position);
    }

    /// <summary>Lowers the key of a cell already in the list.</summary>
    public void Lower(int cell, float priority)
    {
        // The new key must not be higher than the old one, since the cell is only sifted towards
        // the root.
        key[cell] = priority;
        SiftUp(heapPosition[cell]);
    }

    public int Pop()
    {
        // Needs Count above zero, which Search's loop tests.
        int top = heap[0];
        int last = heap[--Count];
        if (Count > 0)
        {
            heap[0] = last;
            heapPosition[last] = 0;
            SiftDown(0);
        }
        return top;
    }

    private void SiftUp(int position)
    {
        int cell = heap[position];
        float cellKey = key[cell];
        while (position > 0)
        {
            // Position 5 has parent 2, whose children are 5 and 6.
            int parent = (position - 1) >> 1;
            int parentCell = heap[parent];
            if (key[parentCell] <= cellKey)
            {
                break;
            }
            // Parents shift down into the gap; the moving cell is written once, after the loop.
            heap[position] = parentCell;
            heapPosition[parentCell] = position;
            position = parent;
        }
        heap[position] = cell;
        heapPosition[cell] = position;
    }

    private void SiftDown(int position)
    {
        int cell = heap[position];
        float cellKey = key[cell];
        int count = Count;
        while (true)
        {
            int child = 2 * position + 1;
            if (child >= count)
            {
                break;
            }
            int childCell = heap[child];
            float childKey = key[childCell];
            int right = child + 1;
            // The smaller child must rise, or it would end up below a larger sibling.
            if (right < count && key[heap[right]] < childKey)
            {
                child = right;
                childCell = heap[right];
                childKey = key[childCell];
            }
            if (childKey >= cellKey)
            {
                break;
            }
            heap[position] = childCell;
            heapPosition[childCell] = position;
            position = child;
        }
        heap[position] = cell;
        heapPosition[cell] = position;
    }
}
