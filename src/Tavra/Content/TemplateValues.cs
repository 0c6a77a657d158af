/*
 * Converts one JSON value to the type of the member it is meant for. Read chooses the conversion
 * by that type and recurses through ReadList for elements and through ReadData for objects, which
 * goes back to TemplateBuilder.ApplyValues and from there to Read for the members. References are
 * handed to the builder, which knows the objects being made and the bundle. A misfit is thrown as
 * a FormatException; ApplyValues catches it, logs it and goes on with the next member. Numbers
 * also serves the builder directly, for placements.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;

namespace Tavra;

/// <summary>
/// Turns the JSON of template values into the members' types: numbers, texts, flags, enums (by name or
/// number), vectors, quaternions, colours and rectangles (arrays of numbers), curves ("keys" of
/// [time, value, in, out]), lists and arrays, serialisable classes (objects of their members), and
/// references ({"$object": path}, {"$component": path, "type": name}, {"$asset": name, "bundle": b},
/// {"$builtin": "folder/name"}, {"$sprite": name, "atlas": a}). A value that does not fit its member is refused with a reason.
/// </summary>
internal static class TemplateValues
{
    /// <summary>
    /// The first matching test decides, so the order counts: null, then references, then the plain
    /// types, then lists and data objects.
    /// </summary>
    public static object? Read(JsonElement json, Type type, TemplateBuilder builder, int depth = 0)
    {
        // A component's own members are at depth 0, and a list or data object adds one. For a list
        // of data objects the list is at 0, its elements at 1 and their members at 2.
        if (depth > 32) throw new FormatException("values nest deeper than 32");
        // Null fits reference types and nullable value types: an int? member takes it, an int
        // member refuses it.
        if (json.ValueKind == JsonValueKind.Null)
            return type.IsValueType && Nullable.GetUnderlyingType(type) == null ? throw new FormatException("null for a " + type.Name) : null;
        var underlying = Nullable.GetUnderlyingType(type);
        // Null is dealt with above, so an int? can be read as a plain int from here on.
        if (underlying != null) type = underlying;
        // Runs before the tests by type, so an object with a marker is treated as a reference
        // whatever the member's type; the builder then checks that what it found fits that type.
        if (json.ValueKind == JsonValueKind.Object && Reference(json) is { } referenceKind)
            return builder.ResolveReference(json, referenceKind, type);
        if (type == typeof(string)) return json.ValueKind == JsonValueKind.String ? json.GetString() : throw Wrong(json, type);
        if (type == typeof(bool)) return json.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw Wrong(json, type) };
        if (type.IsEnum) return ReadEnum(json, type);
        // IsPrimitive is false for decimal, hence the separate test.
        if (type.IsPrimitive || type == typeof(decimal)) return ReadNumber(json, type);
        if (type == typeof(Vector2)) { var n = Numbers(json, 2, 2); return new Vector2(n[0], n[1]); }
        if (type == typeof(Vector3)) { var n = Numbers(json, 3, 3); return new Vector3(n[0], n[1], n[2]); }
        if (type == typeof(Vector4)) { var n = Numbers(json, 4, 4); return new Vector4(n[0], n[1], n[2], n[3]); }
        if (type == typeof(Quaternion)) { var n = Numbers(json, 4, 4); return new Quaternion(n[0], n[1], n[2], n[3]); }
        // Three numbers give an opaque colour: [1, 0.5, 0] gets alpha 1.
        if (type == typeof(Color)) { var n = Numbers(json, 3, 4); return new Color(n[0], n[1], n[2], n.Length > 3 ? n[3] : 1f); }
        if (type == typeof(Color32))
        {
            // Channels run from 0 to 255 here, not 0 to 1 as the default alpha of Color suggests;
            // a missing alpha becomes 255.
            var n = Numbers(json, 3, 4);
            return new Color32(Byte(n[0]), Byte(n[1]), Byte(n[2]), n.Length > 3 ? Byte(n[3]) : (byte)255);
        }
        if (type == typeof(Rect)) { var n = Numbers(json, 4, 4); return new Rect(n[0], n[1], n[2], n[3]); }
        if (type == typeof(Curve)) return ReadCurve(json);
        if (type.IsArray || MemberTable.ListElement(type) != null) return ReadList(json, type, builder, depth);
        // A record of plain values (a sprite table line, say) is read member by member when it can be made.
        if (json.ValueKind == JsonValueKind.Object && type.IsClass && !type.IsAbstract && !typeof(EngineObject).IsAssignableFrom(type) && type.GetConstructor(Type.EmptyTypes) != null)
            return ReadData(json, type, builder, depth);
        // An engine object written out in place ends here, since the test above excludes such
        // types; it has to be named by a reference.
        throw new FormatException($"a {type.Name} cannot be written in a template (only by reference)");
    }

    /// <summary>The reference marker of an object value, or null for a plain object.</summary>
    public static string? Reference(JsonElement json)
    {
        // The first marker in document order wins, and other properties may stand before it. The
        // element must be an object, which Read checks beforehand, as EnumerateObject throws on
        // other kinds.
        foreach (var property in json.EnumerateObject())
            if (property.Name is "$object" or "$component" or "$asset" or "$builtin" or "$sprite") return property.Name;
        return null;
    }

    /// <summary>
    /// Both bounds are inclusive, and the result is as long as the JSON list, so callers with
    /// optional trailing numbers test its Length to choose defaults.
    /// </summary>
    public static float[] Numbers(JsonElement json, int min, int max)
    {
        if (json.ValueKind != JsonValueKind.Array) throw new FormatException("expected a list of numbers, found " + json.ValueKind);
        int count = json.GetArrayLength();
        if (count < min || count > max) throw new FormatException($"expected {min}{(min == max ? "" : " to " + max)} numbers, found {count}");
        var numbers = new float[count];
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            // Finiteness is tested after narrowing to float: 1e39 is a finite double but becomes
            // infinity as a float, and is refused.
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetDouble(out double d) || !double.IsFinite((float)d)) throw new FormatException("expected a finite number");
            numbers[i++] = (float)d;
        }
        return numbers;
    }

    /// <summary>
    /// The range is tested before rounding, so 255.2 is refused rather than rounded down. Halves go
    /// to the even neighbour: 2.5 gives 2 and 127.5 gives 128.
    /// </summary>
    private static byte Byte(float value) => value is >= 0 and <= 255 ? (byte)MathF.Round(value) : throw new FormatException("a colour channel outside 0 to 255");

    private static object ReadEnum(JsonElement json, Type type)
    {
        // TryParse also accepts digits and comma-separated names in a text; IsDefined then drops
        // results that are no declared value of the enum.
        if (json.ValueKind == JsonValueKind.String && Enum.TryParse(type, json.GetString(), ignoreCase: false, out var named) && Enum.IsDefined(type, named!))
            return named!;
        // A number is not held to the declared values, so a combination of flags without a name of
        // its own can be written this way.
        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out long number)) return Enum.ToObject(type, number);
        throw new FormatException($"\"{json}\" is no {type.Name}");
    }

    private static object ReadNumber(JsonElement json, Type type)
    {
        if (json.ValueKind != JsonValueKind.Number) throw Wrong(json, type);
        // The Get methods throw FormatException when the number does not fit, such as 300 for a
        // byte or 1.5 for an int. The empty catch lets these fall through to the shared message at
        // the end, and so does the Wrong thrown in the float case.
        try
        {
            if (type == typeof(float)) return json.TryGetDouble(out var d) && double.IsFinite((float)d) ? (float)d : throw Wrong(json, type);
            if (type == typeof(double)) return json.GetDouble();
            if (type == typeof(decimal)) return json.GetDecimal();
            if (type == typeof(int)) return json.GetInt32();
            if (type == typeof(long)) return json.GetInt64();
            if (type == typeof(uint)) return json.GetUInt32();
            if (type == typeof(ulong)) return json.GetUInt64();
            if (type == typeof(short)) return json.GetInt16();
            if (type == typeof(ushort)) return json.GetUInt16();
            if (type == typeof(byte)) return json.GetByte();
            if (type == typeof(sbyte)) return json.GetSByte();
            // A char is written as its UTF-16 code: 65 gives 'A'.
            if (type == typeof(char)) return (char)json.GetUInt16();
        }
        catch (FormatException)
        {
        }
        throw new FormatException($"{json.GetRawText()} is out of range of a {type.Name}");
    }

    private static Curve ReadCurve(JsonElement json)
    {
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("keys", out var keys) || keys.ValueKind != JsonValueKind.Array)
            throw new FormatException("a curve is {\"keys\": [[time, value, in, out], ...]}");
        var list = new List<CurveKey>();
        foreach (var key in keys.EnumerateArray())
        {
            // Two numbers are enough, the other two default to 0: [0, 1] becomes the key (0, 1, 0,
            // 0).
            var n = Numbers(key, 2, 4);
            list.Add(new CurveKey(n[0], n[1], n.Length > 2 ? n[2] : 0, n.Length > 3 ? n[3] : 0));
        }
        return new Curve { Keys = list };
    }

    /// <summary>
    /// An element that throws ends the whole list, so the member keeps its former value. Bad
    /// members inside a data object behave differently: ApplyValues logs them one by one and the
    /// element stays in the list.
    /// </summary>
    private static IList ReadList(JsonElement json, Type type, TemplateBuilder builder, int depth)
    {
        if (json.ValueKind != JsonValueKind.Array) throw new FormatException("expected a list, found " + json.ValueKind);
        var element = type.IsArray ? type.GetElementType()! : MemberTable.ListElement(type)!;
        var list = MemberTable.NewList(type, element, json.GetArrayLength());
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            var value = Read(item, element, builder, depth + 1);
            // An array has a fixed size and throws on IList.Add, so it is filled by index.
            if (type.IsArray) list[i++] = value;
            else list.Add(value);
        }
        return list;
    }

    private static object ReadData(JsonElement json, Type type, TemplateBuilder builder, int depth)
    {
        // Starts from a new instance, so members the JSON leaves out keep what the constructor
        // gave them, not what the replaced object held.
        var data = Activator.CreateInstance(type)!;
        builder.ApplyValues(data, json, depth + 1);
        return data;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can use it in throw
    /// expressions.
    /// </summary>
    private static FormatException Wrong(JsonElement json, Type type) =>
        new($"{Shorten(json.GetRawText())} is no {type.Name}");

    /// <summary>
    /// Keeps a large value from flooding the log: at most 40 characters and an ellipsis.
    /// </summary>
    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";

    internal static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
