/*
 * Runs one script against a CImage and a CButton on the same object, to check that property
 * writes, method calls, a static field and a callback cross between script and C#. The objects go
 * in as globals, and the script returns six values that are compared in order.
 */
using Client.Script;
using Client.Tests.Script;
using Client.UI;
using Tavra;
using Vesko;

namespace Client.Tests.UI;

/// <summary>Scripts reach the canvas images and the button's looks through their generated wrappers.</summary>
public sealed class ImageScriptTests : IDisposable
{
    private readonly ScriptClientFixture _script = new();

    public void Dispose()
    {
        // The script overwrites this static prefix, and atlas names are built from it, so it must
        // be put back for later tests.
        CImage.ATLAS_PRE_NAME = "ui_atl_";
        _script.Dispose();
    }

    [Fact]
    public void A_script_names_sprites_sets_looks_and_listens_for_size_changes()
    {
        var obj = new SceneObject("icon");
        obj.Add<RectTransform>().SizeDelta = new Vector2(40, 20);
        var image = obj.Add<CImage>();
        var button = obj.Add<CButton>();
        var state = _script.State;
        state.SetGlobal("image", image);
        state.SetGlobal("button", button);
        // The button targets the image beside it, so its default icon replaces bag-3 with bag-7.
        // The image's atlas name was stored before the prefix changed and stays ui_atl_bag, while
        // gem-1 is resolved afterwards. Numbers come back as doubles, hence 64.0.
        var results = state.DoString("""
            local sizes = {}
            image.SizeChange = function(rect) sizes[#sizes + 1] = rect.Width end
            image:SetSpriteName("bag-3")
            button:ChangeDefaultIcon("bag-7")
            image.FltWidth = 64
            CImage.ATLAS_PRE_NAME = "ui_big_"
            return image.StrAtlasName, image.StrSpriteName, button.SpUnselectedDisabledSpriteName, sizes[#sizes],
                   CImage.GetAtlasName("gem-1"), image:GetPivotString()
            """, "images", 6);
        Assert.Equal(["ui_atl_bag", "bag-7", "bag-7", 64.0, "ui_big_gem", "Center"], results);
    }
}
