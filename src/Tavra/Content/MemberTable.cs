using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Tavra;

/// <summary>How a member's value is carried into a copy.</summary>
internal enum CopyKind
{
    /// <summary>Numbers, texts, enums, value types: taken as they are.</summary>
    Plain,

    /// <summary>An object or component: the copy's counterpart when it lies inside the copied tree.</summary>
    EngineReference,

    /// <summary>An array: a new array of copied elements.</summary>
    Array,

    /// <summary>A generic list: a new list of copied elements.</summary>
    List,

    /// <summary>A class marked <see cref="TemplateDataAttribute"/> (curves, records of components): copied member by member.</summary>
    Data,

    /// <summary>Anything else (textures, fonts, materials, atlases): shared, not copied.</summary>
    Shared,

    /// <summary>Only known from the value (the member's type is object or an interface).</summary>
    Dynamic,
}

/// <summary>One value a template or a copy carries: a field or a settable property, with fast accessors.</summary>
internal sealed class SerializedMember
{
    public SerializedMember(MemberInfo member, Type type, Func<object, object?> get, Action<object, object?> set)
    {
        Name = member.Name;
        Type = type;
        Get = get;
        Set = set;
        Kind = MemberTable.KindOf(type);
        ElementType = type.IsArray ? type.GetElementType() : MemberTable.ListElement(type);
    }

    public string Name { get; }
    public Type Type { get; }
    public CopyKind Kind { get; }
    public Type? ElementType { get; }
    public Func<object, object?> Get { get; }
    public Action<object, object?> Set { get; }
}

/// <summary>
/// The values a type carries in templates and copies, worked out once per type: public fields, fields
/// marked <see cref="TemplateFieldAttribute"/>, and public settable properties (engine components keep
/// their state in properties), minus what is marked <see cref="NotInTemplateAttribute"/> or
/// <see cref="NonSerializedAttribute"/>, delegates, and what the engine's base classes hold (name,
/// enabled flag, owner, placement are carried apart).
/// </summary>
internal static class MemberTable
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, SerializedMember[]> Tables = new();
    private static readonly ConcurrentDictionary<Type, Dictionary<string, SerializedMember>> ByName = new();
    private static readonly ConcurrentDictionary<Type, CopyKind> Kinds = new();

    public static SerializedMember[] For(Type type) => Tables.GetOrAdd(type, Build);

    public static SerializedMember? Find(Type type, string name) =>
        ByName.GetOrAdd(type, t => For(t).ToDictionary(m => m.Name, StringComparer.Ordinal)).GetValueOrDefault(name);

    public static CopyKind KindOf(Type type) => Kinds.GetOrAdd(type, Classify);

    public static Type? ListElement(Type type) =>
        type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;

    private static CopyKind Classify(Type type)
    {
        if (type.IsValueType || type == typeof(string)) return CopyKind.Plain;
        if (typeof(EngineObject).IsAssignableFrom(type)) return CopyKind.EngineReference;
        if (type == typeof(object) || type.IsInterface || type == typeof(EngineObject)) return CopyKind.Dynamic;
        if (type.IsArray) return type.GetArrayRank() == 1 ? CopyKind.Array : CopyKind.Shared;
        if (ListElement(type) != null) return CopyKind.List;
        if (type.IsDefined(typeof(TemplateDataAttribute), inherit: false) && !typeof(Delegate).IsAssignableFrom(type) && type.GetConstructor(Type.EmptyTypes) != null) return CopyKind.Data;
        return CopyKind.Shared;
    }

    private static SerializedMember[] Build(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object) && t != typeof(Component) && t != typeof(EngineObject) && t != typeof(Transform); t = t.BaseType)
            chain.Insert(0, t);
        var members = new List<SerializedMember>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var t in chain)
        {
            foreach (var field in t.GetFields(Declared))
            {
                if (field.IsInitOnly || field.IsLiteral || field.IsDefined(typeof(NonSerializedAttribute)) || field.IsDefined(typeof(NotInTemplateAttribute))) continue;
                if (!field.IsPublic && !field.IsDefined(typeof(TemplateFieldAttribute))) continue;
                if (!Carried(field.FieldType) || !names.Add(field.Name)) continue;
                members.Add(new SerializedMember(field, field.FieldType, Getter(field), Setter(field)));
            }
            foreach (var property in t.GetProperties(Declared))
            {
                if (property.GetIndexParameters().Length > 0 || property.IsDefined(typeof(NotInTemplateAttribute))) continue;
                if (property.GetMethod is not { IsPublic: true, IsStatic: false }) continue;
                bool settable = property.SetMethod is { IsPublic: true };
                // A list the type makes itself ("public List<T> Items { get; } = new()") is filled in place.
                if (!settable && ListElement(property.PropertyType) == null) continue;
                if (!Carried(property.PropertyType) || !names.Add(property.Name)) continue;
                var get = Getter(property);
                members.Add(new SerializedMember(property, property.PropertyType, get, settable ? Setter(property) : FillInPlace(get)));
            }
        }
        return members.ToArray();
    }

    private static bool Carried(Type type) =>
        !typeof(Delegate).IsAssignableFrom(type) && !type.IsPointer && !type.IsByRef && !type.IsByRefLike && type != typeof(IntPtr) && !type.ContainsGenericParameters;

    private static Action<object, object?> FillInPlace(Func<object, object?> get) => (target, value) =>
    {
        if (get(target) is not IList list || ReferenceEquals(list, value)) return;
        list.Clear();
        if (value is IList items)
            foreach (var item in items) list.Add(item);
    };

    private static Func<object, object?> Getter(MemberInfo member)
    {
        var target = Expression.Parameter(typeof(object));
        var read = Expression.MakeMemberAccess(Expression.Convert(target, member.DeclaringType!), member);
        return Expression.Lambda<Func<object, object?>>(Expression.Convert(read, typeof(object)), target).Compile();
    }

    private static Action<object, object?> Setter(MemberInfo member)
    {
        var target = Expression.Parameter(typeof(object));
        var value = Expression.Parameter(typeof(object));
        var type = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
        var assign = Expression.Assign(Expression.MakeMemberAccess(Expression.Convert(target, member.DeclaringType!), member), Expression.Convert(value, type));
        return Expression.Lambda<Action<object, object?>>(assign, target, value).Compile();
    }

    /// <summary>A fresh list or array of <paramref name="count"/> elements for a member of that type.</summary>
    public static IList NewList(Type listType, Type elementType, int count) =>
        listType.IsArray ? Array.CreateInstance(elementType, count) : (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType), count)!;
}
