namespace Revurar;

/// <summary>
/// Suffix array of a byte string by prefix doubling (Larsson and Sadakane), the sort the bsdiff
/// algorithm is defined with. I[k] is the start of the k-th smallest suffix; the empty suffix
/// (start n) comes first.
/// </summary>
internal static class SuffixSort
{
    public static int[] Build(ReadOnlySpan<byte> old)
    {
        var n = old.Length;
        var I = new int[n + 1];
        var V = new int[n + 1];
        var buckets = new int[256];
        foreach (var b in old) buckets[b]++;
        for (var i = 1; i < 256; i++) buckets[i] += buckets[i - 1];
        for (var i = 255; i > 0; i--) buckets[i] = buckets[i - 1];
        buckets[0] = 0;
        for (var i = 0; i < n; i++) I[++buckets[old[i]]] = i;
        I[0] = n;
        for (var i = 0; i < n; i++) V[i] = buckets[old[i]];
        V[n] = 0;
        for (var i = 1; i < 256; i++)
            if (buckets[i] == buckets[i - 1] + 1) I[buckets[i]] = -1;
        I[0] = -1;

        for (var h = 1; I[0] != -(n + 1); h += h)
        {
            var len = 0;
            var i = 0;
            while (i < n + 1)
            {
                if (I[i] < 0)
                {
                    len -= I[i];
                    i -= I[i];
                }
                else
                {
                    if (len != 0) I[i - len] = -len;
                    len = V[I[i]] + 1 - i;
                    Split(I, V, i, len, h);
                    i += len;
                    len = 0;
                }
            }
            if (len != 0) I[i - len] = -len;
        }
        for (var i = 0; i < n + 1; i++) I[V[i]] = i;
        return I;
    }

    private static void Split(int[] I, int[] V, int start, int len, int h)
    {
        // The last recursive call is a loop, so deep nesting only comes from the first one.
        while (true)
        {
            if (len < 16)
            {
                SplitSmall(I, V, start, len, h);
                return;
            }
            var x = V[I[start + len / 2] + h];
            int jj = 0, kk = 0;
            for (var i = start; i < start + len; i++)
            {
                var v = V[I[i] + h];
                if (v < x) jj++;
                if (v == x) kk++;
            }
            jj += start;
            kk += jj;
            int p = start, j = 0, k = 0;
            while (p < jj)
            {
                var v = V[I[p] + h];
                if (v < x) p++;
                else if (v == x) { (I[p], I[jj + j]) = (I[jj + j], I[p]); j++; }
                else { (I[p], I[kk + k]) = (I[kk + k], I[p]); k++; }
            }
            while (jj + j < kk)
            {
                if (V[I[jj + j] + h] == x) j++;
                else { (I[jj + j], I[kk + k]) = (I[kk + k], I[jj + j]); k++; }
            }
            if (jj > start) Split(I, V, start, jj - start, h);
            for (var i = 0; i < kk - jj; i++) V[I[jj + i]] = kk - 1;
            if (jj == kk - 1) I[jj] = -1;
            if (start + len <= kk) return;
            len = start + len - kk;
            start = kk;
        }
    }

    private static void SplitSmall(int[] I, int[] V, int start, int len, int h)
    {
        int j;
        for (var k = start; k < start + len; k += j)
        {
            j = 1;
            var x = V[I[k] + h];
            for (var i = 1; k + i < start + len; i++)
            {
                var v = V[I[k + i] + h];
                if (v < x) { x = v; j = 0; }
                if (v == x) { (I[k + j], I[k + i]) = (I[k + i], I[k + j]); j++; }
            }
            for (var i = 0; i < j; i++) V[I[k + i]] = k + j - 1;
            if (j == 1) I[k] = -1;
        }
    }
}
