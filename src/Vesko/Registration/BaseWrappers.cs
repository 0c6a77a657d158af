/*
 * Registers the wrapper classes for the basic .NET types in a Lua state and holds the callbacks
 * behind them. Register runs once over the class list and hands VeskoApi a function pointer for
 * each member; from then on Lua calls those static methods directly. Each callback finds its
 * receiver at stack index 1 and its arguments from index 2, converts them through the state's
 * ObjectTranslator, pushes its results and returns how many it pushed. Bad arguments are reported
 * by throwing. The only state kept here is two static caches of reflection results keyed by type,
 * shared by all Lua states.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Collections.ObjectModel;
using System.Reflection;
using static Vesko.LuaNative;

namespace Vesko;

/// <summary>
/// The wrappers every state gets whatever its flags, under the module "System": object, null
/// object, string, delegate, enumeration, array, type, enumerator, read-only collection, list,
/// dictionary with its key and value collections, key-value pair and event objects. Out
/// parameters need no object of their own: wrappers return their values as extra results.
/// Collections work through the non-generic interfaces, so one wrapper serves every element type;
/// lists and arrays index from 0.
/// </summary>
internal static unsafe class BaseWrappers
{
    /// <summary>Interfaces that give a runtime type a wrapper when no class of it is registered.</summary>
    internal static readonly Type[] InterfaceFallbacks = [typeof(IDictionary), typeof(IList), typeof(IEnumerator), typeof(ICollection)];

    /// <summary>
    /// The begin and end calls work as nested brackets, so each class must be closed before the
    /// next one opens and the module closes last. Classes that name ICollection, IList or
    /// IDictionary as their base come after the one registered for that interface.
    /// </summary>
    public static void Register(LuaState state)
    {
        IntPtr L = state.L;
        VeskoApi.vesko_beginmodule(L, "System");

        VeskoApi.vesko_beginclass(L, "Object", typeof(object));
        VeskoApi.vesko_function(L, "ToString", new ManagedFunction(&ObjToString));
        VeskoApi.vesko_function(L, "Equals", new ManagedFunction(&ObjEquals));
        VeskoApi.vesko_function(L, "GetHashCode", new ManagedFunction(&ObjHash));
        VeskoApi.vesko_function(L, "GetType", new ManagedFunction(&ObjGetType));
        VeskoApi.vesko_endclass(L);

        // No object has the marker as its type; the class only gives the static IsNull a place to
        // live.
        VeskoApi.vesko_beginclass(L, "NullObject", typeof(NullObjectMarker));
        VeskoApi.vesko_static(L, "IsNull", new ManagedFunction(&IsNull));
        VeskoApi.vesko_endclass(L);

        VeskoApi.vesko_beginclass(L, "String", typeof(string));
        VeskoApi.vesko_static(L, "IsNullOrEmpty", new ManagedFunction(&StrIsNullOrEmpty));
        VeskoApi.vesko_endclass(L);

        VeskoApi.vesko_beginclass(L, "Delegate", typeof(Delegate));
        VeskoApi.vesko_function(L, "DynamicInvoke", new ManagedFunction(&DelegateInvoke));
        // Lets a script write d(5) as well as d:DynamicInvoke(5).
        VeskoApi.vesko_metamethod(L, "__call", new ManagedFunction(&DelegateCall));
        VeskoApi.vesko_endclass(L);

        VeskoApi.vesko_beginclass(L, "Enum", typeof(Enum));
        VeskoApi.vesko_static(L, "ToInt", new ManagedFunction(&EnumToInt));
        VeskoApi.vesko_endclass(L);

        VeskoApi.vesko_beginclass(L, "Type", typeof(Type));
        VeskoApi.vesko_variable(L, "Name", new ManagedFunction(&TypeName), null);
        VeskoApi.vesko_variable(L, "FullName", new ManagedFunction(&TypeFullName), null);
        VeskoApi.vesko_endclass(L);

        VeskoApi.vesko_beginclass(L, "Enumerator", typeof(IEnumerator));
        VeskoApi.vesko_function(L, "MoveNext", new ManagedFunction(&EnumMoveNext));
        VeskoApi.vesko_function(L, "Reset", new ManagedFunction(&EnumReset));
        VeskoApi.vesko_variable(L, "Current", new ManagedFunction(&EnumCurrent), null);
        VeskoApi.vesko_endclass(L);

        // Supplies Count, GetEnumerator and the length operator, which is why the list and
        // dictionary classes naming ICollection as base do not add them again.
        RegisterCollection(L, "Collection", typeof(ICollection));
        VeskoApi.vesko_beginclass(L, "Array", typeof(Array), typeof(ICollection));
        // An array accepts new values in its slots, but its IList.Add, Insert and RemoveAt throw
        // because its size is fixed, so those members are left out.
        AddListMembers(L, writable: true, growable: false);
        VeskoApi.vesko_variable(L, "Length", new ManagedFunction(&CollCount), null);
        VeskoApi.vesko_endclass(L);
        VeskoApi.vesko_beginclass(L, "List", typeof(IList), typeof(ICollection));
        AddListMembers(L, writable: true, growable: true);
        VeskoApi.vesko_endclass(L);
        // Adds no members of its own; it ties the open generic List<> to the members registered
        // for IList.
        VeskoApi.vesko_beginclass(L, "ListOf", typeof(List<>), typeof(IList));
        VeskoApi.vesko_endclass(L);
        VeskoApi.vesko_beginclass(L, "ReadOnlyCollection", typeof(ReadOnlyCollection<>), typeof(ICollection));
        AddListMembers(L, writable: false, growable: false);
        VeskoApi.vesko_endclass(L);

        // No indexer is registered here, unlike for lists: entries are reached through get_Item,
        // set_Item and TryGetValue.
        VeskoApi.vesko_beginclass(L, "Dictionary", typeof(IDictionary), typeof(ICollection));
        VeskoApi.vesko_function(L, "get_Item", new ManagedFunction(&DictGet));
        VeskoApi.vesko_function(L, "set_Item", new ManagedFunction(&DictSet));
        VeskoApi.vesko_function(L, "TryGetValue", new ManagedFunction(&DictTryGet));
        VeskoApi.vesko_function(L, "ContainsKey", new ManagedFunction(&DictContainsKey));
        VeskoApi.vesko_function(L, "Add", new ManagedFunction(&DictAdd));
        VeskoApi.vesko_function(L, "Remove", new ManagedFunction(&DictRemove));
        VeskoApi.vesko_function(L, "Clear", new ManagedFunction(&DictClear));
        VeskoApi.vesko_variable(L, "Keys", new ManagedFunction(&DictKeys), null);
        VeskoApi.vesko_variable(L, "Values", new ManagedFunction(&DictValues), null);
        VeskoApi.vesko_endclass(L);
        VeskoApi.vesko_beginclass(L, "DictionaryOf", typeof(Dictionary<,>), typeof(IDictionary));
        VeskoApi.vesko_endclass(L);
        // These two are registered against the open nested types, with object as base, so they
        // receive their own copy of the collection members.
        RegisterCollection(L, "KeyCollection", typeof(Dictionary<,>.KeyCollection));
        RegisterCollection(L, "ValueCollection", typeof(Dictionary<,>.ValueCollection));

        // KeyValuePair and DictionaryEntry are unrelated structs, yet share the same getters
        // because Pair accepts either.
        VeskoApi.vesko_beginclass(L, "KeyValuePair", typeof(KeyValuePair<,>));
        VeskoApi.vesko_variable(L, "Key", new ManagedFunction(&PairKey), null);
        VeskoApi.vesko_variable(L, "Value", new ManagedFunction(&PairValue), null);
        VeskoApi.vesko_endclass(L);
        VeskoApi.vesko_beginclass(L, "DictionaryEntry", typeof(DictionaryEntry));
        VeskoApi.vesko_variable(L, "Key", new ManagedFunction(&PairKey), null);
        VeskoApi.vesko_variable(L, "Value", new ManagedFunction(&PairValue), null);
        VeskoApi.vesko_endclass(L);

        VeskoApi.vesko_beginclass(L, "EventObject", typeof(EventObject));
        VeskoApi.vesko_metamethod(L, "__add", new ManagedFunction(&EventAdd));
        VeskoApi.vesko_metamethod(L, "__sub", new ManagedFunction(&EventSub));
        VeskoApi.vesko_endclass(L);

        VeskoApi.vesko_endmodule(L);
    }

    /// <summary>
    /// Used for collections that offer only counting and enumeration. The # operator and the Count
    /// property share one callback, since both receive the collection at index 1.
    /// </summary>
    static void RegisterCollection(IntPtr L, string name, Type type)
    {
        VeskoApi.vesko_beginclass(L, name, type, typeof(object));
        VeskoApi.vesko_variable(L, "Count", new ManagedFunction(&CollCount), null);
        VeskoApi.vesko_function(L, "GetEnumerator", new ManagedFunction(&CollGetEnumerator));
        VeskoApi.vesko_metamethod(L, "__len", new ManagedFunction(&CollCount));
        VeskoApi.vesko_endclass(L);
    }

    /// <summary>
    /// The flags only decide which names a script can see; the callbacks do not check them. A class
    /// registered as not writable gets a null index setter and no set_Item.
    /// </summary>
    static void AddListMembers(IntPtr L, bool writable, bool growable)
    {
        VeskoApi.vesko_indexer(L, new ManagedFunction(&ListGet), writable ? new ManagedFunction(&ListSet) : null);
        VeskoApi.vesko_function(L, "get_Item", new ManagedFunction(&ListGet));
        VeskoApi.vesko_function(L, "Contains", new ManagedFunction(&ListContains));
        VeskoApi.vesko_function(L, "IndexOf", new ManagedFunction(&ListIndexOf));
        if (writable) VeskoApi.vesko_function(L, "set_Item", new ManagedFunction(&ListSet));
        if (growable)
        {
            VeskoApi.vesko_function(L, "Add", new ManagedFunction(&ListAdd));
            VeskoApi.vesko_function(L, "Insert", new ManagedFunction(&ListInsert));
            VeskoApi.vesko_function(L, "Remove", new ManagedFunction(&ListRemove));
            VeskoApi.vesko_function(L, "RemoveAt", new ManagedFunction(&ListRemoveAt));
            VeskoApi.vesko_function(L, "Clear", new ManagedFunction(&ListClear));
        }
    }

    /// <summary>Stands for the null-object class (there are no instances).</summary>
    internal sealed class NullObjectMarker;

    /// <summary>
    /// The translator belongs to one Lua state, so it is looked up from L on each call and must not
    /// be cached in a static field.
    /// </summary>
    static ObjectTranslator T(IntPtr L) => LuaState.FromCallback(L).Translator;
    static object Self(IntPtr L) => T(L).CheckObject<object>(L, 1);
    static T1 Self<T1>(IntPtr L) where T1 : class => T(L).CheckObject<T1>(L, 1);

    /// <summary>
    /// Returns the result count, so that a callback can end with return Push(L, value).
    /// </summary>
    static int Push(IntPtr L, object? value)
    {
        T(L).PushObject(L, value);
        return 1;
    }

    static int PushBool(IntPtr L, bool b)
    {
        lua_pushboolean(L, b ? 1 : 0);
        return 1;
    }

    /// <summary>The element type a list or dictionary slot takes, for reading script values.</summary>
    static readonly ConcurrentDictionary<(Type, int), Type> s_elementTypes = new();

    /// <summary>
    /// Finds the type a script value must become before it is stored or compared. Position 0 is a
    /// list's element or a dictionary's key, position 1 a dictionary's value: Dictionary&lt;string,
    /// int&gt; gives string for 0 and int for 1. The result depends only on the type and position,
    /// so it is computed once and cached.
    /// </summary>
    static Type ElementType(object collection, int position) => s_elementTypes.GetOrAdd((collection.GetType(), position), static key =>
    {
        var (t, pos) = key;
        if (t.IsArray) return t.GetElementType()!;
        // Walks up the base classes so that a non-generic class derived from List<string> still
        // yields string. The nearest generic type with enough arguments decides; without one, as
        // for ArrayList, the answer is object.
        for (var b = t; b != null; b = b.BaseType)
            if (b.IsGenericType)
            {
                var args = b.GetGenericArguments();
                if (pos < args.Length) return args[pos];
            }
        return typeof(object);
    });

    /// <summary>
    /// Needs the collection itself because the target type comes from it, so callers fetch the
    /// receiver first. idx is the raw stack index with the receiver as 1, hence the first argument
    /// a script passes appears as #2 in the error.
    /// </summary>
    static object? Arg(IntPtr L, int idx, object collection, int position)
    {
        var type = ElementType(collection, position);
        if (T(L).TryToType(L, idx, type, out var v)) return v;
        throw new LuaArgumentException($"bad argument #{idx} ({type.Name} expected, got {ObjectTranslator.TypeName(L, idx)})");
    }

    /// <summary>
    /// Indexes are passed on unshifted, from 0. The checked cast makes a number outside the int
    /// range, such as 3000000000, throw instead of wrapping to some other valid index.
    /// </summary>
    static int Index(IntPtr L, int idx) => checked((int)ObjectTranslator.CheckNumber(L, idx));

    // object
    static int ObjToString(IntPtr L) { LuaStrings.Push(L, FormattableString.Invariant($"{Self(L)}")); return 1; }
    /// <summary>
    /// The static Equals copes with a null second operand and otherwise uses the receiver's own
    /// override.
    /// </summary>
    static int ObjEquals(IntPtr L) => PushBool(L, Equals(Self(L), T(L).ToObject(L, 2)));
    static int ObjHash(IntPtr L) { lua_pushnumber(L, Self(L).GetHashCode()); return 1; }
    static int ObjGetType(IntPtr L) => Push(L, Self(L).GetType());

    /// <summary>
    /// Tells a script whether a value stands for null. Nil and a missing argument do, and other
    /// values that are not full userdata do not; a userdata needs the closer look below.
    /// </summary>
    static int IsNull(IntPtr L)
    {
        int t = lua_type(L, 1);
        if (t <= LUA_TNIL) return PushBool(L, true);
        if (t != LUA_TUSERDATA) return PushBool(L, false);
        var o = T(L).GetNetObject(L, 1);
        // With no object behind the userdata, an id of 0 or more means it once stood for one, so
        // it counts as null, while a negative id does not. With an object present, it is null only
        // if an AliveCheck is set and reports it as no longer alive.
        bool isNull = o == null ? ObjectTranslator.GetId(L, 1) >= 0 : ObjectTranslator.AliveCheck is { } alive && !alive(o);
        return PushBool(L, isNull);
    }

    static int StrIsNullOrEmpty(IntPtr L) => PushBool(L, string.IsNullOrEmpty(ObjectTranslator.CheckString(L, 1)));

    /// <summary>
    /// Converts each argument to the type of the matching parameter, which sits at stack index i +
    /// 2 because the delegate takes index 1. With two int parameters and the call
    /// d:DynamicInvoke(5), n is 2: the first parameter reads index 2, and the second, at index 3,
    /// is missing and becomes 0. Arguments beyond the parameter list are ignored.
    /// </summary>
    static int DelegateInvoke(IntPtr L)
    {
        var d = Self<Delegate>(L);
        int n = lua_gettop(L);
        var parameters = d.Method.GetParameters();
        var args = new object?[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            // A value type needs a real default instance, while null does for a reference type. An
            // argument passed as nil still counts towards n and goes through the conversion below.
            if (i + 2 > n) { args[i] = parameters[i].ParameterType.IsValueType ? Activator.CreateInstance(parameters[i].ParameterType) : null; continue; }
            if (!T(L).TryToType(L, i + 2, parameters[i].ParameterType, out args[i]))
                throw new LuaArgumentException($"bad argument #{i + 2} ({parameters[i].ParameterType.Name} expected, got {ObjectTranslator.TypeName(L, i + 2)})");
        }
        // An exception thrown by the target arrives wrapped in a TargetInvocationException.
        var r = d.DynamicInvoke(args);
        // DynamicInvoke returns null for a void method; returning no results keeps that apart from
        // a method that really returned null.
        if (d.Method.ReturnType == typeof(void)) return 0;
        return Push(L, r);
    }

    /// <summary>
    /// Lua passes the called value itself as the first argument of __call, so the stack already has
    /// the layout that DelegateInvoke expects.
    /// </summary>
    static int DelegateCall(IntPtr L) => DelegateInvoke(L);

    /// <summary>
    /// Works on whatever CheckNumber reads as a number and hands it back as a plain Lua number.
    /// </summary>
    static int EnumToInt(IntPtr L) { lua_pushnumber(L, ObjectTranslator.CheckNumber(L, 1)); return 1; }

    static int TypeName(IntPtr L) { LuaStrings.Push(L, Self<Type>(L).Name); return 1; }
    /// <summary>
    /// FullName is null for some types, such as generic type parameters, and those give an empty
    /// string.
    /// </summary>
    static int TypeFullName(IntPtr L) { LuaStrings.Push(L, Self<Type>(L).FullName ?? ""); return 1; }

    /// <summary>
    /// The position lives in the enumerator object, so a script must call this before the first
    /// Current and stop once it returns false.
    /// </summary>
    static int EnumMoveNext(IntPtr L) => PushBool(L, Self<IEnumerator>(L).MoveNext());
    /// <summary>
    /// Iterator methods and some other enumerators do not support Reset and throw
    /// NotSupportedException.
    /// </summary>
    static int EnumReset(IntPtr L) { Self<IEnumerator>(L).Reset(); return 0; }
    static int EnumCurrent(IntPtr L) => Push(L, Self<IEnumerator>(L).Current);

    static int CollCount(IntPtr L) { lua_pushnumber(L, Self<ICollection>(L).Count); return 1; }
    static int CollGetEnumerator(IntPtr L)
    {
        var o = Self(L);
        // IDictionary's own enumerator is chosen so that a dictionary yields DictionaryEntry
        // items. Through IEnumerable a Dictionary<,> would yield KeyValuePair instead. A struct
        // enumerator is boxed once here, so later MoveNext calls advance that same box.
        IEnumerator e = o is IDictionary d ? d.GetEnumerator() : ((IEnumerable)o).GetEnumerator();
        T(L).PushUserdata(L, e);
        return 1;
    }

    /// <summary>
    /// Serves both the indexer and get_Item. An index outside the list throws from the list itself.
    /// </summary>
    static int ListGet(IntPtr L) => Push(L, Self<IList>(L)[Index(L, 2)]);
    static int ListSet(IntPtr L) { var l = Self<IList>(L); l[Index(L, 2)] = Arg(L, 3, l, 0); return 0; }
    /// <summary>
    /// The argument is first converted to the element type, so a value that cannot be converted
    /// raises an argument error and does not simply give false.
    /// </summary>
    static int ListContains(IntPtr L) { var l = Self<IList>(L); return PushBool(L, l.Contains(Arg(L, 2, l, 0))); }
    static int ListIndexOf(IntPtr L) { var l = Self<IList>(L); lua_pushnumber(L, l.IndexOf(Arg(L, 2, l, 0))); return 1; }
    static int ListAdd(IntPtr L) { var l = Self<IList>(L); l.Add(Arg(L, 2, l, 0)); return 0; }
    /// <summary>
    /// An index equal to Count appends, as IList defines it; the value is the third stack slot,
    /// after the list and the index.
    /// </summary>
    static int ListInsert(IntPtr L) { var l = Self<IList>(L); l.Insert(Index(L, 2), Arg(L, 3, l, 0)); return 0; }
    /// <summary>
    /// IList.Remove returns nothing, so the search is done separately to report whether something
    /// was removed. Only the first match goes: removing 4 from 4, 7, 4 leaves 7, 4 and returns
    /// true, and a value not found leaves the list unchanged and returns false.
    /// </summary>
    static int ListRemove(IntPtr L) { var l = Self<IList>(L); int i = l.IndexOf(Arg(L, 2, l, 0)); if (i >= 0) l.RemoveAt(i); return PushBool(L, i >= 0); }
    static int ListRemoveAt(IntPtr L) { Self<IList>(L).RemoveAt(Index(L, 2)); return 0; }
    static int ListClear(IntPtr L) { Self<IList>(L).Clear(); return 0; }

    /// <summary>
    /// The non-generic indexer of Dictionary&lt;,&gt; returns null for a missing key where the
    /// generic one would throw. Use TryGetValue to tell a missing key from a stored null.
    /// </summary>
    static int DictGet(IntPtr L) { var d = Self<IDictionary>(L); return Push(L, d[Arg(L, 2, d, 0)!]); }
    /// <summary>
    /// Overwrites an existing entry, whereas DictAdd lets the dictionary throw on a duplicate key.
    /// </summary>
    static int DictSet(IntPtr L) { var d = Self<IDictionary>(L); d[Arg(L, 2, d, 0)!] = Arg(L, 3, d, 1); return 0; }
    static int DictContainsKey(IntPtr L) { var d = Self<IDictionary>(L); return PushBool(L, d.Contains(Arg(L, 2, d, 0)!)); }
    static int DictAdd(IntPtr L) { var d = Self<IDictionary>(L); d.Add(Arg(L, 2, d, 0)!, Arg(L, 3, d, 1)); return 0; }
    /// <summary>
    /// IDictionary.Remove returns nothing, so the key is looked up first to give the script a
    /// result.
    /// </summary>
    static int DictRemove(IntPtr L) { var d = Self<IDictionary>(L); var k = Arg(L, 2, d, 0)!; bool had = d.Contains(k); d.Remove(k); return PushBool(L, had); }
    static int DictClear(IntPtr L) { Self<IDictionary>(L).Clear(); return 0; }
    /// <summary>
    /// For a Dictionary&lt;,&gt; this is a live view that follows later changes, and its type is
    /// the KeyCollection registered above.
    /// </summary>
    static int DictKeys(IntPtr L) { T(L).PushUserdata(L, Self<IDictionary>(L).Keys); return 1; }
    static int DictValues(IntPtr L) { T(L).PushUserdata(L, Self<IDictionary>(L).Values); return 1; }

    /// <summary>TryGetValue: the found flag and the value as two results.</summary>
    static int DictTryGet(IntPtr L)
    {
        var d = Self<IDictionary>(L);
        var k = Arg(L, 2, d, 0)!;
        // The lookup comes first because d[k] on a missing key may throw in some IDictionary
        // types; the value is read only when found. A stored null then gives true and null, a
        // missing key false and null.
        bool found = d.Contains(k);
        lua_pushboolean(L, found ? 1 : 0);
        T(L).PushObject(L, found ? d[k] : null);
        return 2;
    }

    /// <summary>
    /// Holds one entry per closed pair type, such as KeyValuePair&lt;string, int&gt;, so the
    /// property lookup happens once for each.
    /// </summary>
    static readonly ConcurrentDictionary<Type, (PropertyInfo Key, PropertyInfo Value)> s_pairs = new();

    /// <summary>
    /// A KeyValuePair&lt;,&gt; has no non-generic interface, so its properties are read by
    /// reflection. DictionaryEntry, the item a dictionary's enumerator gives, is answered directly
    /// and skips that cost.
    /// </summary>
    static (object? Key, object? Value) Pair(object o)
    {
        if (o is DictionaryEntry e) return (e.Key, e.Value);
        var p = s_pairs.GetOrAdd(o.GetType(), static t => (t.GetProperty("Key")!, t.GetProperty("Value")!));
        return (p.Key.GetValue(o), p.Value.GetValue(o));
    }

    static int PairKey(IntPtr L) => Push(L, Pair(Self(L)).Key);
    static int PairValue(IntPtr L) => Push(L, Pair(Self(L)).Value);

    static int EventAdd(IntPtr L) => EventChange(L, add: true);
    static int EventSub(IntPtr L) => EventChange(L, add: false);

    /// <summary>
    /// Carries out ev + handler and ev - handler. The event object must be the left operand, since
    /// index 1 is checked for it; the handler may be a Lua function or an existing delegate.
    /// </summary>
    static int EventChange(IntPtr L, bool add)
    {
        var t = T(L);
        var ev = t.CheckObject<EventObject>(L, 1);
        // A Lua function goes to the overloads that take a LuaFunction; any other value must be a
        // Delegate or CheckObject rejects it.
        if (lua_type(L, 2) == LUA_TFUNCTION)
        {
            var f = (LuaFunction)t.ToObject(L, 2)!;
            if (add) ev.Add(f); else ev.Remove(f);
        }
        else
        {
            var d = t.CheckObject<Delegate>(L, 2);
            if (add) ev.Add(d); else ev.Remove(d);
        }
        // The operator's result is the event object itself, so ev = ev + f leaves the variable on
        // the same event and several handlers can be chained.
        lua_pushvalue(L, 1);
        return 1;
    }
}
