using System.Globalization;
using System.Net;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Tavra;

namespace Client.Core;

/// <summary>
/// Stateless helpers of the cut-scene family, used everywhere: hundredths texts of vectors, time,
/// percentage and colour texts, digests, sorting, wrapping of numbers and list helpers.
/// Bad input raises a clear error to the caller; nothing is logged and no default is substituted.
/// </summary>
public static class CgUtil
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;
    private static readonly char[] ArraySeparators = [',', ':'];

    /// <summary>
    /// How <see cref="DeserializeBinary{T}"/> reads object graphs: UTF-8 JSON of public fields and
    /// properties. The cut-scene serialiser writes with the same options.
    /// </summary>
    internal static readonly JsonSerializerOptions ObjectGraphJson = new()
    {
        IncludeFields = true,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    // ---- hundredths texts and integer lists ----

    /// <summary>The integers of a text split at "," and ":" alike, empty pieces kept (and refused).</summary>
    public static int[] StringToArray(string? str)
    {
        if (string.IsNullOrEmpty(str)) return [];
        string[] pieces = str.Split(ArraySeparators);
        var numbers = new int[pieces.Length];
        for (int i = 0; i < pieces.Length; i++) numbers[i] = ParseInt(pieces[i]);
        return numbers;
    }

    /// <summary>Rows split at ",", columns at ":"; the first row fixes the number of columns.</summary>
    public static int[,] StringToArray2(string? str)
    {
        if (string.IsNullOrEmpty(str)) return new int[0, 0];
        string[] rows = str.Split(',', StringSplitOptions.RemoveEmptyEntries);
        // A text of separators only holds no row: an empty grid rather than a failure on a missing first row.
        if (rows.Length == 0) return new int[0, 0];
        int columns = rows[0].Split(':', StringSplitOptions.RemoveEmptyEntries).Length;
        var grid = new int[rows.Length, columns];
        for (int r = 0; r < rows.Length; r++)
        {
            string[] cells = rows[r].Split(':');
            if (cells.Length > columns)
                throw new ArgumentOutOfRangeException(nameof(str),
                    $"row {r} of '{str}' has {cells.Length} columns, more than the {columns} of the first row");
            for (int c = 0; c < cells.Length; c++) grid[r, c] = ParseInt(cells[c]);
        }
        return grid;
    }

    /// <summary>The first three integers of a hundredths text, each divided by 100: "150,-20,300" is (1.5, -0.2, 3).</summary>
    public static Vector3 StringToVec3(string? str)
    {
        int[] numbers = StringToArray(str);
        if (numbers.Length < 3)
            throw new ArgumentOutOfRangeException(nameof(str), $"'{str}' holds {numbers.Length} numbers, a vector needs 3");
        return new Vector3(numbers[0] / 100f, numbers[1] / 100f, numbers[2] / 100f);
    }

    /// <summary>One vector of hundredths per row: "100:200:300,0:-50:25" gives (1, 2, 3) and (0, -0.5, 0.25).</summary>
    public static List<Vector3> StringToV3List(string? str)
    {
        int[,] grid = StringToArray2(str);
        int rows = grid.GetLength(0);
        if (rows > 0 && grid.GetLength(1) < 3)
            throw new ArgumentOutOfRangeException(nameof(str), $"the rows of '{str}' have {grid.GetLength(1)} columns, a vector needs 3");
        var vectors = new List<Vector3>(rows);
        for (int r = 0; r < rows; r++)
            vectors.Add(new Vector3(grid[r, 0] / 100f, grid[r, 1] / 100f, grid[r, 2] / 100f));
        return vectors;
    }

    /// <summary>
    /// The hundredths text of a vector, each component × 100 rounded toward plus infinity:
    /// (1.5, 0, -2) is "150,0,-200". Reading it back gives the vector rounded up to hundredths.
    /// </summary>
    public static string Vec3ToString(Vector3 v) =>
        Hundredths(v.X) + "," + Hundredths(v.Y) + "," + Hundredths(v.Z);

    private static string Hundredths(float component) =>
        ((int)Math.Ceiling(component * 100f)).ToString(Invariant);

    private static int ParseInt(string piece) =>
        int.TryParse(piece, NumberStyles.Integer, Invariant, out int value)
            ? value
            : throw new FormatException($"'{piece}' is not a decimal integer");

    // ---- time and number texts ----

    /// <summary>The decimal text of num with "0" put in front until it is len characters long.</summary>
    public static string FixZero(int num, int len) => num.ToString(Invariant).PadLeft(Math.Max(len, 0), '0');

    /// <summary>Format 1 "hh:mm:ss", 2 "mm:ss", 3 "Dd hhHmmMssS"; any other format gives "".</summary>
    public static string TimeFormat(int second, int format) => format switch
    {
        1 => FixZero(second / 3600, 2) + ":" + FixZero(second / 60 % 60, 2) + ":" + FixZero(second % 60, 2),
        2 => FixZero(second / 60, 2) + ":" + FixZero(second % 60, 2),
        3 => (second / 86400).ToString(Invariant) + "d " + FixZero(second / 3600 % 24, 2) + "h"
             + FixZero(second / 60 % 60, 2) + "m" + FixZero(second % 60, 2) + "s",
        _ => "",
    };

    /// <summary>Returns data mod k and stores data / k back, so callers can peel units off one by one.</summary>
    public static int Dividers(ref int data, int k)
    {
        int remainder = data % k;
        data /= k;
        return remainder;
    }

    /// <summary>p / 100 in the shortest general form of at most seven digits, then "%".</summary>
    public static string PercentString(int p) => (p / 100f).ToString("G7", Invariant) + "%";

    /// <summary>Rounds positive values up to pc decimal places; exact and negative values come back as they were.</summary>
    public static float RoundUp(float v, float pc)
    {
        float m = (float)Math.Pow(10, pc);
        float w = v * m;
        float t = MathF.Truncate(w);
        return w > t ? (t + 1f) / m : w / m;
    }

    // ---- colours, digest and dumps ----

    /// <summary>
    /// Up to eight hexadecimal digits read as one 32-bit number RRGGBBAA: "FF8000FF" is (255, 128, 0, 255);
    /// a six-digit text thus reads as r 0.
    /// </summary>
    public static Color32 toColor32(string rgba)
    {
        if (rgba.Length > 8 || !uint.TryParse(rgba, NumberStyles.AllowHexSpecifier, Invariant, out uint value))
            throw new FormatException($"'{rgba}' is not a hexadecimal colour of at most eight digits");
        return new Color32((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
    }

    /// <summary>Four decimal channel texts to lower-case hexadecimal, at least two digits each, in the order r g b a.</summary>
    public static string toColor(string r, string g, string b, string a) =>
        HexPair(r) + HexPair(g) + HexPair(b) + HexPair(a);

    private static string HexPair(string channel)
    {
        string hex = ParseInt(channel).ToString("x", Invariant);
        return hex.Length == 1 ? "0" + hex : hex;
    }

    /// <summary>MD5 of the text's 7-bit ASCII bytes (other characters become "?"), as 32 upper-case hex digits.</summary>
    public static string Md5Sum(string input) => Convert.ToHexString(MD5.HashData(Encoding.ASCII.GetBytes(input)));

    /// <summary>"name = value;\n" for every public property of the object's run-time type, in declaration order.</summary>
    public static string objectToString(object data)
    {
        var text = new StringBuilder();
        foreach (PropertyInfo property in data.GetType().GetProperties())
        {
            // An indexer has no single value to show.
            if (property.GetIndexParameters().Length > 0 || !property.CanRead) continue;
            object? value = property.GetValue(data);
            text.Append(property.Name).Append(" = ")
                .Append(Convert.ToString(value, Invariant) ?? "").Append(";\n");
        }
        return text.ToString();
    }

    // ---- paths, addresses and lists ----

    /// <summary>The part of a path before its last "/": "ui/main/icon" gives "ui/main".</summary>
    public static string parentPath(string path)
    {
        int slash = path.LastIndexOf('/');
        if (slash < 0) throw new ArgumentOutOfRangeException(nameof(path), $"'{path}' has no '/'");
        return path[..slash];
    }

    /// <summary>The address at netIndex among the addresses the device's own host name resolves to.</summary>
    public static string LocalIP(int netIndex)
    {
        IPAddress[] addresses = Dns.GetHostEntry(Dns.GetHostName()).AddressList;
        if ((uint)netIndex >= (uint)addresses.Length)
            throw new ArgumentOutOfRangeException(nameof(netIndex),
                $"address {netIndex} asked, this device has {addresses.Length}");
        return addresses[netIndex].ToString();
    }

    /// <summary>Opens an address in the browser through the client's one link opener, which refuses local files.</summary>
    public static void OpenURL(string url) => ILinkOpener.Current.Open(url);

    /// <summary>An element at an index drawn uniformly by the engine's random generator.</summary>
    public static T RandomIt<T>(IList<T> list)
    {
        if (list.Count == 0) throw new ArgumentOutOfRangeException(nameof(list), "no element to pick from an empty list");
        return list[EngineRandom.Range(0, list.Count)];
    }

    /// <summary>Ascending in-place sort of the whole array.</summary>
    public static void QuickSort(int[] numbers) => QuickSort(numbers, 0, numbers.Length - 1);

    /// <summary>Ascending in-place sort of numbers[left..right] (Hoare partition around the middle value).</summary>
    public static void QuickSort(int[] numbers, int left, int right)
    {
        while (left < right)
        {
            int pivot = numbers[(left + right) / 2];
            int i = left - 1, j = right + 1;
            while (true)
            {
                do i++; while (numbers[i] < pivot);
                do j--; while (numbers[j] > pivot);
                if (i >= j) break;
                Swap(numbers, i, j);
            }
            QuickSort(numbers, left, i - 1);
            left = j + 1;
        }
    }

    public static void Swap(int[] numbers, int i, int j) => (numbers[i], numbers[j]) = (numbers[j], numbers[i]);

    public static int Sign(float x) => x > 0f ? 1 : x < 0f ? -1 : 0;

    /// <summary>
    /// The index i of ascending thresholds with list[i] &lt;= f &lt; list[i + 1]; 0 for f = 0 and for a
    /// value outside all intervals.
    /// </summary>
    public static int GetIndexOfExtent(List<float> _list, float _f)
    {
        if (_f == 0f) return 0;
        for (int i = 0; i < _list.Count - 1; i++)
            if (_list[i] <= _f && _f < _list[i + 1]) return i;
        return 0;
    }

    /// <summary>
    /// Wraps value into [start, end] by whole steps of (end - start): values above the range land in
    /// (start, end], values below in [start, end), values inside stay. Computed directly, so a huge
    /// value costs no more than a small one.
    /// </summary>
    public static float InToRange(float value, float start, float end)
    {
        float span = end - start;
        if (!float.IsFinite(start) || !float.IsFinite(end) || !(start < end) || !float.IsFinite(span))
            throw new ArgumentException($"InToRange needs a finite range with start < end, got [{start}, {end}]");
        if (!float.IsFinite(value))
            throw new ArgumentException($"InToRange needs a finite value, got {value}", nameof(value));
        if (value >= start && value <= end) return value;

        double result;
        if (value > end)
        {
            double rest = ((double)value - end) % span;
            result = rest == 0 ? end : start + rest;
        }
        else
        {
            double rest = ((double)start - value) % span;
            result = rest == 0 ? start : end - rest;
        }
        return Math.Clamp((float)result, start, end);
    }

    public static bool IsZeroVal(float val) => val >= -0.00001f && val < 0.00001f;

    /// <summary>
    /// Reads an object graph written by the cut-scene serialiser: UTF-8 JSON of the object's public
    /// fields and properties. JSON null gives null; a graph that does not fit T raises a JsonException.
    /// </summary>
    public static T? DeserializeBinary<T>(byte[] buf) => JsonSerializer.Deserialize<T>(buf, ObjectGraphJson);

    /// <summary>
    /// Makes dst hold the items of source: drops what source lacks, then appends, in source's order,
    /// what dst lacks. Items in both keep their places in dst.
    /// </summary>
    public static void CompareCopy<T>(List<T> source, List<T> dst)
    {
        dst.RemoveAll(item => !source.Contains(item));
        foreach (T item in source)
            if (!dst.Contains(item)) dst.Add(item);
    }
}
