/*
 * Turns a type name into a new empty container behind a non-generic interface, so the caller needs
 * no type argument.
 */
using System.Collections;

namespace Client.Core;

/// <summary>Empty containers made by the name of their key or element type.</summary>
public static class CMyDataTable
{
    /// <summary>
    /// A name not listed, "string" included, gives string keys.
    /// </summary>
    public static IDictionary CreateDictionary(string strKeyType) => strKeyType switch
    {
        "int" => new Dictionary<int, object?>(),
        "float" => new Dictionary<float, object?>(),
        "object" => new Dictionary<object, object?>(),
        "char" => new Dictionary<char, object?>(),
        _ => new Dictionary<string, object?>(),
    };

    /// <summary>
    /// Unlisted names, "object" included, give a list of objects here, not of strings.
    /// </summary>
    public static IList CreateList(string strType) => strType switch
    {
        "string" => new List<string>(),
        "int" => new List<int>(),
        "float" => new List<float>(),
        "char" => new List<char>(),
        _ => new List<object?>(),
    };

    public static object?[] CreateList(int nSize) => CreateArray(nSize);

    /// <summary>
    /// A negative size gives an empty array instead of throwing.
    /// </summary>
    public static object?[] CreateArray(int nSize) => nSize <= 0 ? Array.Empty<object?>() : new object?[nSize];
}
