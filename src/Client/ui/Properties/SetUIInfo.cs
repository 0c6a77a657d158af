/*
 * Routes an untyped property write in two steps: setValue picks a setter from a table by class
 * name, and that setter matches the property name and assigns the value. The setters test target
 * and property before touching the value, so a conversion error can arise only for a known
 * property on a live target of the right class. Numbers, flags and text pass through shared
 * invariant-culture helpers, while colours, vectors and rotations are cast and must arrive in
 * their own type. Supporting another class takes a setter and its row in the table.
 */
using System.Globalization;
using Tavra;
using Tavra.Widgets;

namespace Client.UI;

/// <summary>
/// Sets one property of a UI component known only as an object, its class name (as scripts know it) and
/// the property's name, the value untyped. An unknown class or property, or a target that is gone or of
/// another class, changes nothing; a value the conversion cannot take raises its error and sets nothing.
/// </summary>
public static class SetUIInfo
{
    /// <summary>
    /// True means the property was assigned, false that the target or the property name did not
    /// match.
    /// </summary>
    private delegate bool Setter(object? target, string property, object? value);

    /// <summary>
    /// Keys compare ordinally, so "widget" does not find "Widget". The name passed in picks the
    /// row, not the target's runtime type, so a property is reachable only under a class whose
    /// setter lists it.
    /// </summary>
    private static readonly Dictionary<string, Setter> s_setters = new(StringComparer.Ordinal)
    {
        ["Widget"] = SetWidget,
        ["CUISprite"] = SetSprite,
        ["CUILabel"] = SetLabel,
        ["CUIButton"] = SetButton,
        ["CUIProgressBar"] = SetProgressBar,
        ["CUISlider"] = SetSlider,
        ["WidgetToggle"] = SetToggle,
        ["CUIInput"] = SetInput,
        ["Transform"] = SetTransform,
        ["SceneObject"] = SetSceneObject,
        ["CModelView"] = SetModelView,
        ["CRynDragDropItem"] = SetDragDropItem,
    };

    public static void setValue(object? moTarget, string? sTargetName, string? sProName, object? objValue)
    {
        if (sTargetName is null || sProName is null || !s_setters.TryGetValue(sTargetName, out var setter)) return;
        // The setter's result is dropped here; a caller that must know whether anything was set
        // has to call the typed setter itself.
        setter(moTarget, sProName, objValue);
    }

    /// <summary>
    /// Null becomes 0. Text is parsed with a point as the decimal sign whatever the system
    /// language, so "0.5" gives 0.5; text that is no number throws FormatException.
    /// </summary>
    private static float ToFloat(object? v) => Convert.ToSingle(v, CultureInfo.InvariantCulture);
    /// <summary>
    /// Null becomes false and a non-zero number true. Text must read "true" or "false" in any
    /// casing, so the string "1" throws.
    /// </summary>
    private static bool ToBool(object? v) => Convert.ToBoolean(v, CultureInfo.InvariantCulture);
    private static string ToText(object? v) => Convert.ToString(v, CultureInfo.InvariantCulture) ?? "";

    /// <summary>The target as T when it is alive and a T (or derived).</summary>
    private static T? As<T>(object? target) where T : EngineObject => target is T t && t.IsAlive() ? t : null;

    public static bool SetWidget(object? target, string property, object? value)
    {
        if (As<Widget>(target) is not { } w) return false;
        switch (property)
        {
            case "alpha": w.Alpha = ToFloat(value); return true;
            // A cast from object converts nothing: the value must already be a Color, and a string
            // throws InvalidCastException, whereas alpha above would parse one.
            case "color": w.Color = (Color)value!; return true;
            default: return false;
        }
    }

    public static bool SetSprite(object? target, string property, object? value)
    {
        if (As<CUISprite>(target) is not { } s || property != "spriteName") return false;
        s.SpriteName = ToText(value);
        return true;
    }

    public static bool SetLabel(object? target, string property, object? value)
    {
        if (As<CUILabel>(target) is not { } l || property != "text") return false;
        l.Text = ToText(value);
        return true;
    }

    public static bool SetButton(object? target, string property, object? value)
    {
        if (As<CUIButton>(target) is not { } b) return false;
        switch (property)
        {
            case "defaultColor": b.DefaultColor = (Color)value!; return true;
            case "isEnabled": b.IsEnabled = ToBool(value); return true;
            case "param": b.param = ToText(value); return true;
            default: return false;
        }
    }

    public static bool SetProgressBar(object? target, string property, object? value)
    {
        if (As<CUIProgressBar>(target) is not { } p || property != "value") return false;
        p.Value = ToFloat(value);
        return true;
    }

    public static bool SetSlider(object? target, string property, object? value)
    {
        if (As<CUISlider>(target) is not { } s || property != "value") return false;
        s.Value = ToFloat(value);
        return true;
    }

    public static bool SetToggle(object? target, string property, object? value)
    {
        if (As<WidgetToggle>(target) is not { } t || property != "value") return false;
        t.Value = ToBool(value);
        return true;
    }

    public static bool SetInput(object? target, string property, object? value)
    {
        if (As<CUIInput>(target) is not { } i) return false;
        switch (property)
        {
            case "enabled": i.Enabled = ToBool(value); return true;
            case "value": i.Value = ToText(value); return true;
            default: return false;
        }
    }

    public static bool SetTransform(object? target, string property, object? value)
    {
        if (As<Transform>(target) is not { } t) return false;
        switch (property)
        {
            // The three transform values are cast as well, so coordinates passed as text or as an
            // array throw before anything is assigned.
            case "localPosition": t.LocalPosition = (Vector3)value!; return true;
            case "localScale": t.LocalScale = (Vector3)value!; return true;
            case "localRotation": t.LocalRotation = (Quaternion)value!; return true;
            default: return false;
        }
    }

    /// <summary>Only an engine object itself (no derived type) passes this row.</summary>
    public static bool SetSceneObject(object? target, string property, object? value)
    {
        // The exact type test stands in for As, which would let derived types through. The
        // property name reads like a method, but the value is assigned to Active.
        if (target is not SceneObject o || o.GetType() != typeof(SceneObject) || !o.IsAlive() || property != "SetActive") return false;
        o.Active = ToBool(value);
        return true;
    }

    public static bool SetModelView(object? target, string property, object? value)
    {
        if (As<CModelView>(target) is not { } m || property != "modelName") return false;
        m.modelName = ToText(value);
        return true;
    }

    public static bool SetDragDropItem(object? target, string property, object? value)
    {
        if (As<CRynDragDropItem>(target) is not { } d || property != "canDrag") return false;
        d.canDrag = ToBool(value);
        return true;
    }
}
