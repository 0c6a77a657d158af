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
/// percentage and colour texts, digests, sorting, wrapping of numbers and list helpers; and the
/// geometry of the cut-scenes and areas: curves, screen tests, sectors, strips, rectangles,
/// triangles and box corners, mostly on the ground plane (x and z, y ignored).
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

    // Rounded up on the float's shortest round-trip decimal form, so a value already in hundredths
    // stays itself instead of rising by one through binary noise (0.3f is a hair above 0.3, and
    // 0.3f * 100f is 30.000002). The full shortest form keeps the hundredths of large values too,
    // which a seven-digit decimal conversion would round away, even downward (123456.74 to 123456.7).
    // Values too small or too large for a decimal are multiplied exactly in double instead.
    private static string Hundredths(float component)
    {
        float size = Math.Abs(component);
        if (size >= 1e-7f && size < 2e7f)
            return ((long)Math.Ceiling(decimal.Parse(component.ToString("R", Invariant), NumberStyles.Float, Invariant) * 100m)).ToString(Invariant);
        // Past the range of an int the whole number of hundredths is written out in full digits.
        if (!float.IsFinite(component)) return ((int)Math.Ceiling(component * 100.0)).ToString(Invariant);
        double whole = Math.Ceiling(component * 100.0);
        return Math.Abs(whole) < 9e18 ? ((long)whole).ToString(Invariant) : whole.ToString("F0", Invariant);
    }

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

    /// <summary>Writes an object graph as <see cref="DeserializeBinary{T}"/> reads it; only the written bytes.</summary>
    public static byte[] SerializeBinary<T>(T value) => JsonSerializer.SerializeToUtf8Bytes(value, ObjectGraphJson);

    /// <summary>A new list of the items of a followed by those of b.</summary>
    public static List<T> MergeList<T>(List<T> a, List<T> b)
    {
        var merged = new List<T>(a.Count + b.Count);
        merged.AddRange(a);
        merged.AddRange(b);
        return merged;
    }

    /// <summary>The last <paramref name="count"/> items of the list, in order; none when count is 0 or less.</summary>
    public static List<T> RemoveTheMore<T>(List<T> list, int count)
    {
        if (count <= 0) return new List<T>();
        int skip = Math.Max(0, list.Count - count);
        return list.GetRange(skip, list.Count - skip);
    }

    /// <summary>True when every bit of <paramref name="bit"/> is set in <paramref name="n"/> (both as 32-bit integers).</summary>
    public static bool Check<T>(T n, T bit) where T : IConvertible
    {
        int value = n.ToInt32(Invariant), mask = bit.ToInt32(Invariant);
        return (value & mask) == mask;
    }

    /// <summary>True when the array holds the item (by the item's own equality); false for no array.</summary>
    public static bool IsItemInArray<T>(T[]? array, T item)
    {
        if (array is null) return false;
        foreach (T element in array)
            if (Equals(item, element)) return true;
        return false;
    }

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

    // ---- curves and interpolation ----

    /// <summary>The quadratic Bézier value through control z1: (1 - t)² z0 + 2t(1 - t) z1 + t² z2; t is not clamped.</summary>
    public static float ToCurve(float z0, float z1, float z2, float t) =>
        (1f - t) * (1f - t) * z0 + 2f * t * (1f - t) * z1 + t * t * z2;

    /// <summary>The quadratic Bézier point from sPos to ePos pulled toward cPos.</summary>
    public static Vector3 Vec3LineToCurve(Vector3 sPos, Vector3 cPos, Vector3 ePos, float t) =>
        new(ToCurve(sPos.X, cPos.X, ePos.X, t), ToCurve(sPos.Y, cPos.Y, ePos.Y, t), ToCurve(sPos.Z, cPos.Z, ePos.Z, t));

    public static Vector3 LerpVe3(Vector3 from, Vector3 to, float value) => Vector3.Lerp(from, to, value);

    /// <summary>Per component, where value lies between from and to, clamped to [0, 1]; 0 where from equals to.</summary>
    public static Vector3 InverseLerpVe3(Vector3 from, Vector3 to, Vector3 value) =>
        new(MathUtil.InverseLerp(from.X, to.X, value.X), MathUtil.InverseLerp(from.Y, to.Y, value.Y),
            MathUtil.InverseLerp(from.Z, to.Z, value.Z));

    /// <summary>
    /// The Catmull-Rom spline through pts (at least four) at t from 0 to 1: from pts[1] to pts[length - 2],
    /// the first and last points only shaping it.
    /// </summary>
    public static Vector3 Interp(Vector3[] pts, float t)
    {
        if (pts.Length < 4)
            throw new ArgumentOutOfRangeException(nameof(pts), $"a spline needs at least 4 points, got {pts.Length}");
        int sections = pts.Length - 3;
        int s = Math.Min((int)Math.Floor(t * sections), pts.Length - 4);
        if (s < 0) throw new ArgumentOutOfRangeException(nameof(t), $"t = {t} lies before the spline's start");
        float u = t * sections - s;
        Vector3 a = pts[s], b = pts[s + 1], c = pts[s + 2], d = pts[s + 3];
        return 0.5f * ((-a + 3f * b - 3f * c + d) * (u * u * u) + (2f * a - 5f * b + 4f * c - d) * (u * u)
                       + (-a + c) * u + 2f * b);
    }

    /// <summary>
    /// A smooth polyline of 20 × length + 1 points through every point of path (at least two). The ends
    /// are extended by mirroring; a closed path (first point equal to last) closes smoothly.
    /// </summary>
    public static Vector3[] CurvePath(Vector3[] path)
    {
        if (path.Length < 2)
            throw new ArgumentOutOfRangeException(nameof(path), $"a curved path needs at least 2 points, got {path.Length}");
        var control = new Vector3[path.Length + 2];
        Array.Copy(path, 0, control, 1, path.Length);
        int last = control.Length - 1;
        control[0] = 2f * control[1] - control[2];
        control[last] = 2f * control[last - 1] - control[last - 2];
        if (control[1] == control[last - 1])
        {
            control[0] = control[last - 2];
            control[last] = control[2];
        }
        int count = 20 * path.Length;
        var points = new Vector3[count + 1];
        for (int i = 0; i <= count; i++) points[i] = Interp(control, (float)i / count);
        return points;
    }

    /// <summary>The point at angle degrees on the circle around center, on the ground (y is always 0).</summary>
    public static Vector3 GetCirclePos(Vector3 center, float radius, float angle)
    {
        float a = angle * 0.017453292f;
        return new Vector3(center.X + radius * (float)Math.Cos(a), 0f, center.Z + radius * (float)Math.Sin(a));
    }

    // ---- screen tests ----

    /// <summary>Strictly inside the screen as the main camera projects the point; depth is not tested.</summary>
    public static bool InCamera(Vector3 pos)
    {
        // Without a main camera nothing is on screen.
        Camera? main = Camera.Main;
        if (!main.IsAlive()) return false;
        Vector3 screen = main!.WorldToScreen(pos);
        return 0f < screen.X && screen.X < Application.ScreenWidth && 0f < screen.Y && screen.Y < Application.ScreenHeight;
    }

    /// <summary>Within the screen widened by offset pixels on every side, as iCamera projects the point.</summary>
    public static bool IsInCamera(Vector3 position, Camera? iCamera, float offset)
    {
        if (!iCamera.IsAlive()) return false;
        Vector3 screen = iCamera!.WorldToScreen(position);
        return -offset <= screen.X && screen.X <= Application.ScreenWidth + offset
            && -offset <= screen.Y && screen.Y <= Application.ScreenHeight + offset;
    }

    // ---- tests on distances and angles ----

    public static bool InPoint(Vector3 center, Vector3 pos) => Vector3.Distance(center, pos) < 0.3f;

    public static bool InCircle(Vector3 center, Vector3 pos, float radius) => Vector3.Distance(center, pos) <= radius;

    /// <summary>On the ground: within radius of the object and at most angle degrees (the half-opening) off its forward.</summary>
    public static bool InSector(SceneObject center, Vector3 pos, float radius, float angle)
    {
        ArgumentNullException.ThrowIfNull(center);
        Vector3 offset = Flat(pos - center.Transform.Position);
        return offset.Length <= radius && Vector3.Angle(Flat(center.Transform.Forward), offset) <= angle;
    }

    /// <summary>On the ground: within radius of pos_center and within half of angle (the full opening) of vt.</summary>
    public static bool InSector(Vector3 pos_main, Vector3 pos_center, Vector3 vt, float radius, float angle)
    {
        Vector3 offset = Flat(pos_main - pos_center);
        return offset.Length <= radius && Vector3.Angle(Flat(vt), offset) <= angle * 0.5f;
    }

    /// <summary>On the ground: pos_tg lies within half of angle of the direction vt from pos_zero, at any distance.</summary>
    public static bool InDir(Vector3 pos_tg, Vector3 pos_zero, Vector3 vt, float angle) =>
        Vector3.Angle(Flat(vt), Flat(pos_tg - pos_zero)) <= angle * 0.5f;

    /// <summary>Whether pos_check lies in the strip of half-width width that runs from pos_0 to pos_goal.</summary>
    public static bool IsInArea(Vector3 pos_0, Vector3 pos_goal, float width, Vector3 pos_check)
    {
        float theta = Vector3.Angle(pos_goal - pos_0, pos_check - pos_0);
        if (theta > 90f) return false;
        float d = Vector3.Distance(pos_0, pos_check);
        float radians = theta * MathUtil.DegToRad;
        if (d * (float)Math.Sin(radians) > width) return false;
        return d * (float)Math.Cos(radians) <= Vector3.Distance(pos_0, pos_goal);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    // ---- cross products, rectangles and triangles on the ground plane ----

    /// <summary>The cross product of p - p2 and p1 - p2.</summary>
    public static float Multiply(float px, float py, float p1x, float p1y, float p2x, float p2y) =>
        (px - p2x) * (p1y - p2y) - (p1x - p2x) * (py - p2y);

    /// <summary>The cross product of a - c and b - c on x and z.</summary>
    public static double mult(Vector3 a, Vector3 b, Vector3 c) =>
        (a.X - c.X) * (b.Z - c.Z) - (b.X - c.X) * (a.Z - c.Z);

    /// <summary>Inside the quadrilateral v1 v2 v3 v4 (corners in order) on the ground; edges count as inside.</summary>
    public static bool IsinRect(Vector3 judgePoint, Vector3 v1, Vector3 v2, Vector3 v3, Vector3 v4) =>
        Cross(judgePoint, v1, v2) * Cross(judgePoint, v4, v3) <= 0f
        && Cross(judgePoint, v2, v3) * Cross(judgePoint, v1, v4) <= 0f;

    private static float Cross(Vector3 p, Vector3 a, Vector3 b) => Multiply(p.X, p.Z, a.X, a.Z, b.X, b.Z);

    /// <summary>
    /// Inside the rectangle that starts at the object, reaches height along its forward and width to
    /// each side. Writes the corners to the engine log, which the developers read when tuning areas.
    /// </summary>
    public static bool InRect(SceneObject center, Vector3 pos, float width, float height)
    {
        ArgumentNullException.ThrowIfNull(center);
        Vector3 p = center.Transform.Position, f = center.Transform.Forward, r = center.Transform.Right;
        Vector3 v1 = p - r * width, v4 = p + r * width;
        Vector3 v2 = v1 + f * height, v3 = v4 + f * height;
        EngineLog.Error("vert" + v1 + v4 + v2 + v3);
        return IsinRect(pos, v1, v2, v3, v4);
    }

    /// <summary>Barycentric test in three dimensions; points on an edge are inside.</summary>
    public static bool PointinTriangle(Vector3 A, Vector3 B, Vector3 C, Vector3 P)
    {
        Vector3 e0 = C - A, e1 = B - A, e2 = P - A;
        float d00 = Vector3.Dot(e0, e0), d01 = Vector3.Dot(e0, e1), d02 = Vector3.Dot(e0, e2);
        float d11 = Vector3.Dot(e1, e1), d12 = Vector3.Dot(e1, e2);
        float k = 1f / (d00 * d11 - d01 * d01);
        float u = (d11 * d02 - d01 * d12) * k;
        if (u < 0f || u > 1f) return false;
        float v = (d00 * d12 - d01 * d02) * k;
        if (v < 0f || v > 1f) return false;
        return u + v <= 1f;
    }

    public static bool PointinTriangle(Vector3[] triangle, Vector3 P)
    {
        RequireTriangle(triangle);
        return PointinTriangle(triangle[0], triangle[1], triangle[2], P);
    }

    /// <summary>Whether the segments aa–bb and cc–dd cross on the ground; touching counts as crossing.</summary>
    public static bool intersect(Vector3 aa, Vector3 bb, Vector3 cc, Vector3 dd)
    {
        if (MathF.Max(aa.X, bb.X) < MathF.Min(cc.X, dd.X)) return false;
        if (MathF.Max(aa.Z, bb.Z) < MathF.Min(cc.Z, dd.Z)) return false;
        if (MathF.Max(cc.X, dd.X) < MathF.Min(aa.X, bb.X)) return false;
        if (MathF.Max(cc.Z, dd.Z) < MathF.Min(aa.Z, bb.Z)) return false;

        double sideC = (double)(bb.Z - aa.Z) * (cc.X - aa.X) - (double)(bb.X - aa.X) * (cc.Z - aa.Z);
        double sideD = (double)(bb.X - aa.X) * (dd.Z - aa.Z) - (double)(bb.Z - aa.Z) * (dd.X - aa.X);
        if (sideC * sideD < 0) return false;

        double sideA = (double)(aa.X - cc.X) * (dd.Z - cc.Z) - (double)(aa.Z - cc.Z) * (dd.X - cc.X);
        double sideB = (double)(bb.Z - cc.Z) * (dd.X - cc.X) - (double)(bb.X - cc.X) * (dd.Z - cc.Z);
        return !(sideA * sideB < 0);
    }

    private static readonly (int, int)[] TriangleEdges = [(0, 1), (0, 2), (1, 2)];

    /// <summary>Whether an edge of a0 crosses an edge of a1.</summary>
    public static bool TwoAngleCovert(Vector3[] a0, Vector3[] a1)
    {
        RequireTriangle(a0);
        RequireTriangle(a1);
        foreach (var (i, j) in TriangleEdges)
            foreach (var (k, l) in TriangleEdges)
                if (intersect(a0[i], a0[j], a1[k], a1[l])) return true;
        return false;
    }

    /// <summary>Whether two areas overlap: a corner of one inside a triangle of the other, or crossing edges.</summary>
    public static bool IsAreaCovered(List<Vector3[]> area0, List<Vector3> poss0, List<Vector3[]> area1, List<Vector3> poss1)
    {
        foreach (Vector3 point in poss1)
            foreach (Vector3[] triangle in area0)
                if (PointinTriangle(triangle, point)) return true;
        foreach (Vector3 point in poss0)
            foreach (Vector3[] triangle in area1)
                if (PointinTriangle(triangle, point)) return true;
        foreach (Vector3[] t0 in area0)
            foreach (Vector3[] t1 in area1)
                if (TwoAngleCovert(t0, t1)) return true;
        return false;
    }

    private static void RequireTriangle(Vector3[] triangle)
    {
        if (triangle.Length < 3)
            throw new ArgumentOutOfRangeException(nameof(triangle), $"a triangle needs 3 points, got {triangle.Length}");
    }

    // ---- constructions ----

    private static readonly Vector3[] BoxCorners =
    [
        new(1, 1, 1), new(1, 1, -1), new(1, -1, -1), new(1, -1, 1),
        new(-1, 1, 1), new(-1, 1, -1), new(-1, -1, -1), new(-1, -1, 1),
    ];

    /// <summary>
    /// The eight corners of the collider's box in world space, in the order the ground-point
    /// construction expects. The box is taken around the object's origin: the centre offset is not added.
    /// </summary>
    public static Vector3[] GetBoxColliderPoint(BoxCollider collider_box)
    {
        ArgumentNullException.ThrowIfNull(collider_box);
        Vector3 half = collider_box.Size * 0.5f;
        var corners = new Vector3[BoxCorners.Length];
        for (int i = 0; i < corners.Length; i++)
            corners[i] = collider_box.Transform.ToWorldPoint(Vector3.Multiply(BoxCorners[i], half));
        return corners;
    }

    /// <summary>Where the segment v0–v1 meets the ground y = 0; false (and zero) when it stays on one side.</summary>
    public static bool GetGroundPoint(Vector3 v0, Vector3 v1, out Vector3 v_out)
    {
        if (v0.Y * v1.Y > 0f)
        {
            v_out = Vector3.Zero;
            return false;
        }
        if (v0.Y == 0f) v_out = v0;
        else if (v1.Y == 0f) v_out = v1;
        else v_out = v0 + (v1 - v0) * MathF.Abs(v0.Y / (v1.Y - v0.Y));
        return true;
    }

    private static readonly (int, int)[] BoxEdges =
        [(0, 1), (0, 3), (0, 4), (1, 2), (1, 5), (2, 3), (2, 6), (3, 7), (4, 5), (4, 7), (5, 6), (6, 7)];

    /// <summary>The points where the twelve edges of a box (corners as from the box constructor) meet the ground.</summary>
    public static List<Vector3> GetGroundPoints(Vector3[] vs)
    {
        if (vs.Length < 8)
            throw new ArgumentOutOfRangeException(nameof(vs), $"a box has 8 corners, got {vs.Length}");
        var points = new List<Vector3>();
        foreach (var (i, j) in BoxEdges)
            if (GetGroundPoint(vs[i], vs[j], out Vector3 point)) points.Add(point);
        return points;
    }

    /// <summary>A fan of triangles from point 0 over a convex polygon, ordered around point 0.</summary>
    public static List<Vector3[]> GetAngles(List<Vector3> poss)
    {
        int n = poss.Count;
        if (n < 3) return [];
        if (n == 3) return [[poss[0], poss[1], poss[2]]];

        var directions = new Vector3[n - 1];
        for (int k = 0; k < n - 1; k++) directions[k] = poss[k + 1] - poss[0];

        // The reference is the direction furthest round from the first: one outer edge of the fan.
        int m = 1;
        for (int k = 2; k <= n - 2; k++)
            if (Vector3.Angle(directions[k], directions[0]) > Vector3.Angle(directions[m], directions[0])) m = k;
        Vector3 reference = directions[m];

        // Stable insertion by angle to the reference: equal angles keep their order.
        var order = new List<int>(n - 1);
        var angles = new List<float>(n - 1);
        for (int k = 0; k < n - 1; k++)
        {
            float angle = Vector3.Angle(directions[k], reference);
            int at = order.Count;
            while (at > 0 && angles[at - 1] > angle) at--;
            order.Insert(at, k + 1);
            angles.Insert(at, angle);
        }

        var triangles = new List<Vector3[]>(n - 2);
        for (int i = 0; i < order.Count - 1; i++)
            triangles.Add([poss[0], poss[order[i]], poss[order[i + 1]]]);
        return triangles;
    }

    /// <summary>
    /// The corners of a rectangle on the ground that starts at pos_zero, is width wide across v and
    /// reaches dis_v along it: the two start corners, then the two far ones. Empty when v has no ground direction.
    /// </summary>
    public static List<Vector3> GetRectPoints(Vector3 pos_zero, Vector3 v, float dis_v, float width)
    {
        Vector3 flat = Flat(v);
        float h = width / 2f;
        Vector3 p = pos_zero;
        Vector3 p1, p2;
        if (flat.X != 0f && flat.Z != 0f)
        {
            float k = flat.Z / flat.X;
            float d = MathF.Sqrt(h * h / (k * k + 1f));
            p1 = new Vector3(p.X + k * d, 0f, p.Z - d);
            p2 = new Vector3(p.X - k * d, 0f, p.Z + d);
        }
        else if (flat.Z != 0f)
        {
            p1 = new Vector3(p.X - h, 0f, p.Z);
            p2 = new Vector3(p.X + h, 0f, p.Z);
        }
        else if (flat.X != 0f)
        {
            p1 = new Vector3(p.X, 0f, p.Z - h);
            p2 = new Vector3(p.X, 0f, p.Z + h);
        }
        else
        {
            return [];
        }
        Vector3 along = flat.Normalized() * dis_v;
        return [p1, p2, p1 + along, p2 + along];
    }
}
