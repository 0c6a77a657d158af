using System.Globalization;
using Tavra;

namespace Client.Core;

/// <summary>
/// Converts loosely typed table values (usually texts) to typed ones. A null value gives the
/// type's zero; a failed conversion raises an error naming the value's type.
/// </summary>
public static class CDataRead
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    public static object? getOneValue(Type? type, object? objValue)
    {
        if (type == null) return objValue;
        if (type.IsEnum) return castEnum(objValue, type);
        switch (type.Name)
        {
            case "string":
            case "String":
            case "char":
            case "Char":
                if (objValue == null)
                {
                    DebugConsole.WriteEngineLog("CDataRead.getOneValue: no value for a text of type " + type.Name);
                    throw new ArgumentNullException(nameof(objValue), "CDataRead.getOneValue: no value for type " + type.Name);
                }
                return Convert.ToString(objValue, Invariant);
            case "int":
            case "Int32":
                return castInt32(objValue);
            case "float":
            case "Single":
                return castFloat(objValue);
            case "double":
            case "Double":
                return castDouble(objValue);
            case "bool":
            case "Boolean":
                return castBool(objValue);
            case "byte":
            case "Byte":
                return castByte(objValue);
            default:
                return ReadStructured(type.Name, objValue);
        }
    }

    /// <summary>The enumeration member named by the value's text, ignoring case.</summary>
    public static object castEnum(object? objTarget, Type type) =>
        Enum.Parse(type, Convert.ToString(objTarget, Invariant) ?? "", ignoreCase: true);

    public static T castEnum<T>(object? objTarget) where T : struct, Enum =>
        (T)castEnum(objTarget, typeof(T));

    public static int castByte(object? objTarget) => objTarget == null ? 0 : Convert.ToByte(objTarget, Invariant);

    public static bool castBool(object? objTarget) =>
        Cast(objTarget, false, "bool", static v => string.Equals(Convert.ToString(v, Invariant)?.ToLowerInvariant(), "true", StringComparison.Ordinal));

    public static int castInt32(object? objTarget) => Cast(objTarget, 0, "int32", static v => Convert.ToInt32(v, Invariant));

    public static float castFloat(object? objTarget) => Cast(objTarget, 0f, "float", static v => Convert.ToSingle(v, Invariant));

    public static double castDouble(object? objTarget) => Cast(objTarget, 0d, "double", static v => Convert.ToDouble(v, Invariant));

    public static string castString(object? objTarget) => Cast(objTarget, "", "string", static v => Convert.ToString(v, Invariant) ?? "");

    /// <summary>The type's zero for null; otherwise the conversion, whose failure is wrapped in an
    /// error naming the target and the value's type.</summary>
    private static T Cast<T>(object? value, T zero, string target, Func<object, T> convert)
    {
        if (value == null) return zero;
        try
        {
            return convert(value);
        }
        catch (Exception e)
        {
            throw new InvalidCastException("Cannot cast object to " + target + ". Expected " + target + ", got " + value.GetType().Name, e);
        }
    }

    /// <summary>Vectors, rotations and colours by type name; null for any other name.</summary>
    private static object? ReadStructured(string typeName, object? objValue) => typeName switch
    {
        "Vector2" => readVector2(AsText(objValue)),
        "Vector3" => readVector3(AsText(objValue)),
        "Vector4" => readVector4(AsText(objValue)),
        "Quaternion" => readQuaternion(AsText(objValue)),
        "Color" => objValue is Color color ? color : readColor(AsText(objValue)),
        _ => null,
    };

    private static string AsText(object? value) =>
        value as string ?? throw new InvalidCastException("expected a text of comma-separated numbers, got " + (value?.GetType().Name ?? "null"));

    private static float[] Components(string strValue, int count)
    {
        var pieces = strValue.Split(',');
        if (pieces.Length < count)
            throw new IndexOutOfRangeException("\"" + strValue + "\" has " + pieces.Length + " components, " + count + " needed");
        var values = new float[count];
        for (int i = 0; i < count; i++) values[i] = castFloat(pieces[i]);
        return values;
    }

    public static Vector2 readVector2(string strValue)
    {
        var v = Components(strValue, 2);
        return new Vector2(v[0], v[1]);
    }

    public static Vector3 readVector3(string strValue)
    {
        var v = Components(strValue, 3);
        return new Vector3(v[0], v[1], v[2]);
    }

    public static Vector4 readVector4(string strValue)
    {
        var v = Components(strValue, 4);
        return new Vector4(v[0], v[1], v[2], v[3]);
    }

    public static Quaternion readQuaternion(string strValue)
    {
        var v = Components(strValue, 4);
        return new Quaternion(v[0], v[1], v[2], v[3]);
    }

    /// <summary>Alpha first: "a,r,g,b".</summary>
    public static Color readColor(string strValue)
    {
        var v = Components(strValue, 4);
        return new Color(v[1], v[2], v[3], v[0]);
    }
}
