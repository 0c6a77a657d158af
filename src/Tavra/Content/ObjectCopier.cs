using System.Collections;

namespace Tavra;

/// <summary>
/// Deep copies of object trees: template objects loaded from bundles and live objects alike. The copy
/// is built inactive through <see cref="SceneObject.Add(Type)"/>, its values are carried over (references
/// to objects and components inside the copied tree point at their counterparts in the copy; references
/// outside it, and assets such as textures and fonts, are shared), and only then is it activated, so its
/// components wake, in tree order, with their values and references in place.
/// </summary>
public static class ObjectCopier
{
    /// <summary>Copies <paramref name="original"/> and everything below it.</summary>
    /// <param name="original">A template object or a live object.</param>
    /// <param name="parent">Where the copy goes (keeping its local placement); null makes it a root of the active scene.</param>
    public static SceneObject Copy(SceneObject original, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (!original.IsAlive()) throw new ArgumentException("a destroyed object cannot be copied", nameof(original));
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        var copy = CopyTree(original, parent, root: true, map, pairs);
        foreach (var (from, to) in pairs) CopyValues(from, to, map);
        copy.Active = original.Active;
        return copy;
    }

    /// <summary>The same as <see cref="Copy"/>, as a method of the object.</summary>
    public static SceneObject MakeCopy(this SceneObject original, Transform? parent = null) => Copy(original, parent);

    private static SceneObject CopyTree(SceneObject from, Transform? parent, bool root, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        // The root starts inactive so that nothing below wakes before every value is in place.
        var to = new SceneObject(from.Name, active: !root && from.Active) { Layer = from.Layer, Tag = from.Tag };
        if (from.Transform is RectTransform) to.Add<RectTransform>();
        if (parent != null) to.Transform.SetParent(parent, keepWorldPlacement: false);
        CopyPlacement(from.Transform, to.Transform);
        map[from] = to;
        map[from.Transform] = to.Transform;
        foreach (var component in from.AllComponents)
        {
            if (component is Transform || !component.IsAlive()) continue;
            var made = to.Add(component.GetType());
            made.Enabled = component.Enabled;
            map[component] = made;
            pairs.Add((component, made));
        }
        foreach (var child in from.Transform.Children.ToArray())
            CopyTree(child.Owner, to.Transform, root: false, map, pairs);
        return to;
    }

    internal static void CopyPlacement(Transform from, Transform to)
    {
        if (from is RectTransform a && to is RectTransform b)
        {
            b.AnchorMin = a.AnchorMin;
            b.AnchorMax = a.AnchorMax;
            b.Pivot = a.Pivot;
            b.SizeDelta = a.SizeDelta;
        }
        to.LocalPosition = from.LocalPosition;
        // A rectangle keeps its place relative to its anchors: the copy's parent (a canvas, say) may be
        // sized otherwise than the original's (a template's root has no parent rectangle at all).
        if (from is RectTransform fromRect && to is RectTransform toRect) toRect.AnchoredPosition = fromRect.AnchoredPosition;
        to.LocalRotation = from.LocalRotation;
        to.LocalScale = from.LocalScale;
    }

    private static void CopyValues(object from, object to, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var member in MemberTable.For(from.GetType()))
        {
            object? value = member.Get(from);
            member.Set(to, CopyValue(value, member.Kind, member.ElementType, map));
        }
    }

    private static object? CopyValue(object? value, CopyKind kind, Type? elementType, Dictionary<EngineObject, EngineObject> map)
    {
        if (value is null) return null;
        if (kind == CopyKind.Dynamic)
        {
            var type = value.GetType();
            kind = MemberTable.KindOf(type);
            elementType = type.IsArray ? type.GetElementType() : MemberTable.ListElement(type);
            if (kind == CopyKind.Dynamic) return value;
        }
        switch (kind)
        {
            case CopyKind.EngineReference:
                return map.TryGetValue((EngineObject)value, out var counterpart) ? counterpart : value;
            case CopyKind.Array:
            case CopyKind.List:
                var source = (IList)value;
                var list = MemberTable.NewList(value.GetType(), elementType!, source.Count);
                var elementKind = MemberTable.KindOf(elementType!);
                var innerElement = elementType!.IsArray ? elementType.GetElementType() : MemberTable.ListElement(elementType);
                for (int i = 0; i < source.Count; i++)
                {
                    var element = CopyValue(source[i], elementKind, innerElement, map);
                    if (kind == CopyKind.Array) list[i] = element;
                    else list.Add(element);
                }
                return list;
            case CopyKind.Data:
                var data = Activator.CreateInstance(value.GetType())!;
                CopyValues(value, data, map);
                return data;
            default:
                return value;
        }
    }
}
