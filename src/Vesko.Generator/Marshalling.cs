/*
 * Maps managed types to marshalling kinds and supplies the C# snippets that move a value of each
 * kind between the Lua stack and generated code. Classify picks the kind; Read, Test and Push then
 * return text, not values, to be pasted into an entry function where L is the Lua state. Snippets
 * that start with "t." also need the translator local, and NeedsTranslator tells the caller when
 * to declare it. Unsupported must be filtered out by the caller, as the snippet methods do not
 * reject it.
 */
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Vesko.Generator;

/// <summary>How values of one managed type are read from and pushed onto the Lua stack by generated code.</summary>
internal enum Kind { Number, Int64, UInt64, Bool, String, Enum, Value, Delegate, Object, Any, Function, Table, Unsupported }

internal static class Marshalling
{
    const string Api = "global::Vesko.LuaNative";
    const string Tr = "global::Vesko.ObjectTranslator";

    /// <summary>
    /// The order of tests matters: special types, enums and nullables are value types too, and
    /// would end up as Value if that test came first.
    /// </summary>
    public static Kind Classify(ITypeSymbol t)
    {
        switch (t.SpecialType)
        {
            case SpecialType.System_Double: case SpecialType.System_Single: case SpecialType.System_Int32:
            case SpecialType.System_UInt32: case SpecialType.System_Int16: case SpecialType.System_UInt16:
            case SpecialType.System_Byte: case SpecialType.System_SByte: case SpecialType.System_Char:
            case SpecialType.System_Decimal:
                return Kind.Number;
            // Kept apart from Number because a double holds whole numbers exactly only up to 2^53:
            // 9007199254740993 would come back as 9007199254740992.
            case SpecialType.System_Int64: return Kind.Int64;
            case SpecialType.System_UInt64: return Kind.UInt64;
            case SpecialType.System_Boolean: return Kind.Bool;
            case SpecialType.System_String: return Kind.String;
            case SpecialType.System_Object: return Kind.Any;
            case SpecialType.System_Void: case SpecialType.System_IntPtr: case SpecialType.System_UIntPtr:
                return Kind.Unsupported;
        }
        if (t.TypeKind == TypeKind.Enum) return Kind.Enum;
        if (t.TypeKind == TypeKind.Delegate) return Kind.Delegate;
        if (t.TypeKind is TypeKind.Pointer or TypeKind.FunctionPointer or TypeKind.TypeParameter or TypeKind.Dynamic or TypeKind.Error)
            return Kind.Unsupported;
        if (t.IsRefLikeType) return Kind.Unsupported;
        // Catches int? and the like, whichever type they wrap.
        if (t is INamedTypeSymbol { IsGenericType: true } g && g.ConstructedFrom.SpecialType == SpecialType.System_Nullable_T)
            return Kind.Unsupported;
        // Such a type would put a name like T into the generated code, where it is not declared.
        if (ContainsTypeParameter(t)) return Kind.Unsupported;
        // Matched by full name, so a class derived from one of these two is an ordinary Object.
        var name = t.ToDisplayString();
        if (name == "Vesko.LuaFunction") return Kind.Function;
        if (name == "Vesko.LuaTable") return Kind.Table;
        if (t.IsValueType) return Kind.Value;
        return Kind.Object;
    }

    /// <summary>
    /// Looks inside arrays and type arguments at any depth: Dictionary&lt;string, T[]&gt; is caught
    /// through its second argument and then the element type.
    /// </summary>
    static bool ContainsTypeParameter(ITypeSymbol t) => t switch
    {
        ITypeParameterSymbol => true,
        IArrayTypeSymbol a => ContainsTypeParameter(a.ElementType),
        INamedTypeSymbol n => n.TypeArguments.Any(ContainsTypeParameter),
        _ => false,
    };

    /// <summary>Whether code for this kind needs the translator variable t.</summary>
    public static bool NeedsTranslator(Kind k) => k is Kind.Enum or Kind.Value or Kind.Delegate or Kind.Object or Kind.Any or Kind.Function or Kind.Table;

    /// <summary>
    /// Returns an expression for the value at idx: Number with "int" and 2 gives a CheckNumber(L,
    /// 2) call cast to int. A kind whose snippet uses t must also be listed in NeedsTranslator.
    /// </summary>
    public static string Read(Kind k, string type, int idx) => k switch
    {
        Kind.Number => $"({type}){Tr}.CheckNumber(L, {idx})",
        Kind.Int64 => $"{Tr}.CheckInt64(L, {idx})",
        Kind.UInt64 => $"{Tr}.CheckUInt64(L, {idx})",
        Kind.Bool => $"{Tr}.CheckBoolean(L, {idx})",
        Kind.String => $"{Tr}.CheckString(L, {idx})",
        Kind.Enum => $"t.CheckEnum<{type}>(L, {idx})",
        Kind.Value => $"t.CheckValue<{type}>(L, {idx})",
        Kind.Delegate => $"t.CheckDelegate<{type}>(L, {idx})",
        Kind.Object => $"t.CheckObjectOrNil<{type}>(L, {idx})",
        Kind.Any => $"t.CheckAny(L, {idx})",
        Kind.Function => $"t.CheckFunction(L, {idx})",
        Kind.Table => $"t.CheckTable(L, {idx})",
        _ => "default",
    };

    /// <summary>
    /// Returns a condition for choosing overloads. Number and Enum share a test, as do Int64 and
    /// UInt64, so overloads differing only in that are settled by their order. Any yields "true",
    /// which EmitGroup leaves out.
    /// </summary>
    public static string Test(Kind k, string type, int idx) => k switch
    {
        Kind.Number or Kind.Enum => $"{Tr}.IsNumber(L, {idx})",
        Kind.Int64 or Kind.UInt64 => $"{Tr}.IsInt64(L, {idx})",
        Kind.Bool => $"{Tr}.IsBoolean(L, {idx})",
        Kind.String => $"{Tr}.IsStringOrNil(L, {idx})",
        Kind.Value => $"t.IsValue<{type}>(L, {idx})",
        Kind.Delegate => $"t.IsDelegate<{type}>(L, {idx})",
        Kind.Object => $"t.IsObjectOrNil<{type}>(L, {idx})",
        Kind.Function => $"{Tr}.IsFunctionOrNil(L, {idx})",
        Kind.Table => $"{Tr}.IsTableOrNil(L, {idx})",
        _ => "true",
    };

    /// <summary>
    /// Returns a whole statement. The value text is pasted behind a cast for numbers, so it should
    /// be a simple expression such as r_ or self.Name. A string goes into a local first, so a
    /// getter runs once, and braces keep s_ from clashing with another push. 64-bit integers travel
    /// as decimal text.
    /// </summary>
    public static string Push(Kind k, string type, string value) => k switch
    {
        Kind.Number => $"{Api}.lua_pushnumber(L, (double){value});",
        Kind.Int64 or Kind.UInt64 => $"global::Vesko.LuaStrings.Push(L, ({value}).ToString(global::System.Globalization.CultureInfo.InvariantCulture));",
        Kind.Bool => $"{Api}.lua_pushboolean(L, {value} ? 1 : 0);",
        Kind.String => $"{{ var s_ = {value}; if (s_ == null) {Api}.lua_pushnil(L); else global::Vesko.LuaStrings.Push(L, s_); }}",
        Kind.Enum or Kind.Value => $"t.Push<{type}>(L, {value});",
        _ => $"t.PushObject(L, {value});",
    };
}
