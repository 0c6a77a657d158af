using Client.Core;
using Client.Resources;
using Client.Tests.Resources;
using Client.UI;
using Tavra;
using Tavra.Widgets;

namespace Client.Tests.UI;

/// <summary>A toolkit label's atlas font by name through the asset data manager on the stub bundle loader:
/// one counted use of the atlas while the label shows its font, given back on destroy; an atlas without
/// the named font is given back at once and asked for again later.</summary>
public sealed class LabelFontCountTests : IDisposable
{
    private readonly ResourceFixture f = new(withPackage: true);
    private readonly CAssetDataManager m;

    public LabelFontCountTests() => m = CAssetDataManager.getInstance();

    public void Dispose()
    {
        m.release();
        CRootGoSingleton<CAssetDataManager>.freeInstance(true);
        f.Dispose();
    }

    private void FaceAtlas(string name, string fontName)
    {
        var asset = new SceneObject(name, active: false);
        asset.Add<WidgetAtlas>().Texture = new Texture2D(16, 16);
        asset.Add<CFont>().LstFont.Add(new Font(fontName, Font.System.FilePath!));
        f.Stub.Files[CResourceManager.get_asset_path(name, "")] = new Dictionary<string, object>(StringComparer.Ordinal) { [name] = asset };
    }

    private int Uses(string name) =>
        m.dicBundleData.TryGetValue(name, out var record) ? record.GetSourceData(name)?.useCounter ?? 0 : 0;

    private static CUILabel Label(string atlas, string font)
    {
        var obj = new SceneObject("label", active: false);
        var label = obj.Add<CUILabel>();
        label.m_strUIAtlasName = atlas;
        label.m_strUIFontName = font;
        obj.Active = true;
        return label;
    }

    [Fact]
    public void A_label_holds_one_use_of_its_font_atlas_and_gives_it_back_when_destroyed()
    {
        FaceAtlas("ui_atlas_face", "face");
        var label = Label("ui_atlas_face", "face");
        f.FramesUntil(() => label.Font?.Name == "face", 600);
        Assert.Equal("ui_atlas_face", label._counterSourceName);
        Assert.Equal(1, Uses("ui_atlas_face"));
        label.Owner.DestroyNow();
        Assert.Equal(0, Uses("ui_atlas_face"));
    }

    [Fact]
    public void An_atlas_without_the_named_font_is_given_back_and_the_label_keeps_asking()
    {
        FaceAtlas("ui_atlas_other", "other");
        var label = Label("ui_atlas_other", "face");
        f.Frames(200);
        Assert.Equal("", label._counterSourceName);
        Assert.Equal(0, Uses("ui_atlas_other"));
        Assert.True(label._nowTimes > 0);
        Assert.NotEqual("face", label.Font?.Name);
    }
}
