/*
 * Covers SetUIInfo, which writes a loosely typed value to a property chosen by a class name and a
 * property name. setValue picks the row for the class name, checks that the target is of that type
 * or derived from it, and converts the value before assigning it. The tests separate two kinds of
 * failure: a name or target that does not match is passed over in silence, while a value that
 * cannot be converted throws and leaves the property as it was.
 */
using Client.UI;
using Tavra;
using Tavra.Widgets;

namespace Client.Tests.UI;

public sealed class SetUIInfoTests : IDisposable
{
    private readonly UITestHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Each_row_sets_its_property_by_class_name_and_derived_types_pass()
    {
        var label = new SceneObject("label").Add<CUILabel>();
        // The value arrives as an int and is turned into text.
        SetUIInfo.setValue(label, "CUILabel", "text", 42);
        Assert.Equal("42", label.Text);
        // A label is a widget: the widget row takes it.
        SetUIInfo.setValue(label, "Widget", "alpha", "0.25");
        // The text was parsed to a float; 0.25 is exact in binary, so no tolerance is needed.
        Assert.Equal(0.25f, label.Alpha);
        SetUIInfo.setValue(label, "Widget", "color", new Color(1, 0, 0, 1));
        Assert.Equal(1f, label.Color.R);

        var button = new SceneObject("button").Add<CUIButton>();
        SetUIInfo.setValue(button, "CUIButton", "param", "p1");
        SetUIInfo.setValue(button, "CUIButton", "isEnabled", false);
        Assert.Equal("p1", button.param);
        Assert.False(button.IsEnabled);

        var slider = new SceneObject("slider").Add<CUISlider>();
        // A double is accepted and narrowed to the slider's float.
        SetUIInfo.setValue(slider, "CUISlider", "value", 0.5);
        Assert.Equal(0.5f, slider.Value);
        // The slider is reached through the progress bar row, so that row must accept it as a
        // derived type.
        SetUIInfo.setValue(slider, "CUIProgressBar", "value", "0.75");
        Assert.Equal(0.75f, slider.Value);

        var toggle = new SceneObject("toggle").Add<WidgetToggle>();
        // Booleans may come as text too.
        SetUIInfo.setValue(toggle, "WidgetToggle", "value", "True");
        Assert.True(toggle.Value);

        var input = new SceneObject("input").Add<CUIInput>();
        SetUIInfo.setValue(input, "CUIInput", "value", "typed");
        SetUIInfo.setValue(input, "CUIInput", "enabled", false);
        Assert.Equal("typed", input.Value);
        Assert.False(input.Enabled);

        var t = new SceneObject("t").Transform;
        SetUIInfo.setValue(t, "Transform", "localPosition", new Vector3(1, 2, 3));
        SetUIInfo.setValue(t, "Transform", "localScale", new Vector3(2, 2, 2));
        Assert.Equal(new Vector3(1, 2, 3), t.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), t.LocalScale);

        // The target is the scene object itself, and SetActive stands in the property position
        // although it names an action.
        SetUIInfo.setValue(t.Owner, "SceneObject", "SetActive", false);
        Assert.False(t.Owner.Active);

        var view = new SceneObject("view").Add<CModelView>();
        SetUIInfo.setValue(view, "CModelView", "modelName", "ava_x");
        Assert.Equal("ava_x", view.modelName);

        var drag = new SceneObject("drag").Add<CRynDragDropItem>();
        SetUIInfo.setValue(drag, "CRynDragDropItem", "canDrag", false);
        Assert.False(drag.canDrag);
    }

    [Fact]
    public void Unknown_names_wrong_types_and_gone_targets_change_nothing()
    {
        var label = new SceneObject("label").Add<CUILabel>();
        label.Text = "kept";
        // These five calls miss in different ways: class name in the wrong case, property name in
        // the wrong case, a known row with a target of another type, an unknown class, and no
        // target. One check of the text afterwards covers them.
        SetUIInfo.setValue(label, "cuilabel", "text", "x");
        SetUIInfo.setValue(label, "CUILabel", "Text", "x");
        SetUIInfo.setValue(label, "CUIButton", "param", "x");
        SetUIInfo.setValue(label, "Nope", "text", "x");
        SetUIInfo.setValue(null, "CUILabel", "text", "x");
        Assert.Equal("kept", label.Text);
        // The row's own setter returns whether it applied the value, which setValue does not pass
        // on.
        Assert.False(SetUIInfo.SetLabel(label, "Text", "x"));
        Assert.True(SetUIInfo.SetLabel(label, "text", "x"));
        // The C# reference outlives the destroyed object, so the setter has to test for a dead
        // target as well as for null.
        label.Owner.DestroyNow();
        Assert.False(SetUIInfo.SetLabel(label, "text", "y"));
        // The engine object row wants that type itself, not a component of it.
        Assert.False(SetUIInfo.SetSceneObject(new SceneObject("o").Transform, "SetActive", false));
    }

    [Fact]
    public void A_value_the_conversion_cannot_take_raises_and_sets_nothing()
    {
        var label = new SceneObject("label").Add<CUILabel>();
        // A known start value, so a partial write by the failing call would show.
        label.Alpha = 1f;
        Assert.Throws<FormatException>(() => SetUIInfo.setValue(label, "Widget", "alpha", "half"));
        Assert.Equal(1f, label.Alpha);
        // Text is parsed for numbers and booleans but not for colours, hence a cast error and not
        // a format error.
        Assert.Throws<InvalidCastException>(() => SetUIInfo.setValue(label, "Widget", "color", "red"));
        var t = new SceneObject("t").Transform;
        // A rotation has to come as a Quaternion; three numbers are not read as angles.
        Assert.Throws<InvalidCastException>(() => SetUIInfo.setValue(t, "Transform", "localRotation", new Vector3(1, 2, 3)));
        Assert.Equal(Quaternion.Identity, t.LocalRotation);
        var toggle = new SceneObject("toggle").Add<WidgetToggle>();
        Assert.Throws<FormatException>(() => SetUIInfo.setValue(toggle, "WidgetToggle", "value", "maybe"));
        Assert.False(toggle.Value);
    }
}
