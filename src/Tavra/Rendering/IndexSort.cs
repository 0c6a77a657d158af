namespace Tavra;

/// <summary>
/// Sorts a span with a struct comparer and allocates nothing (the library's span sort wraps the comparer
/// in a delegate on every call): quicksort on the median of three, insertion sort for short runs.
/// </summary>
internal static class IndexSort
{
    public static void Sort<T, TComparer>(Span<T> items, TComparer comparer) where TComparer : IComparer<T>
    {
        while (items.Length > 16)
        {
            int mid = items.Length / 2, last = items.Length - 1;
            if (comparer.Compare(items[mid], items[0]) < 0) Swap(items, mid, 0);
            if (comparer.Compare(items[last], items[0]) < 0) Swap(items, last, 0);
            if (comparer.Compare(items[last], items[mid]) < 0) Swap(items, last, mid);
            T pivot = items[mid];
            int i = 0, j = last;
            while (i <= j)
            {
                while (comparer.Compare(items[i], pivot) < 0) i++;
                while (comparer.Compare(pivot, items[j]) < 0) j--;
                if (i <= j) Swap(items, i++, j--);
            }
            // Recurse into the smaller side, loop on the larger: the stack stays shallow.
            if (j + 1 < items.Length - i)
            {
                Sort(items[..(j + 1)], comparer);
                items = items[i..];
            }
            else
            {
                Sort(items[i..], comparer);
                items = items[..(j + 1)];
            }
        }
        for (int k = 1; k < items.Length; k++)
        {
            T value = items[k];
            int m = k - 1;
            while (m >= 0 && comparer.Compare(value, items[m]) < 0)
            {
                items[m + 1] = items[m];
                m--;
            }
            items[m + 1] = value;
        }
    }

    /// <summary>
    /// Insertion sort for a span that is nearly in order already; gives up (false, the span still a
    /// permutation of what it was) once it has moved more than <paramref name="maxMoves"/> elements.
    /// </summary>
    public static bool TryInsertionSort<T, TComparer>(Span<T> items, TComparer comparer, int maxMoves) where TComparer : IComparer<T>
    {
        int moves = 0;
        for (int k = 1; k < items.Length; k++)
        {
            T value = items[k];
            int m = k - 1;
            if (comparer.Compare(value, items[m]) >= 0) continue;
            while (m >= 0 && comparer.Compare(value, items[m]) < 0)
            {
                items[m + 1] = items[m];
                m--;
                if (++moves > maxMoves)
                {
                    items[m + 1] = value;
                    return false;
                }
            }
            items[m + 1] = value;
        }
        return true;
    }

    private static void Swap<T>(Span<T> items, int a, int b) => (items[a], items[b]) = (items[b], items[a]);
}
