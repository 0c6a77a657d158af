using Client.Core;
using Client.Resources;
using Client.UI;
using Tavra.Widgets;

namespace Client.Desktop.Tests;

/// <summary>Chat faces on toolkit labels in a real window: the sample's face font (packed from
/// content/bundles/ui_atlas_face) drawn by the image label on the room the text label keeps, and the
/// next frame of the face eight engine frames later.</summary>
[Trait("Category", "Window")]
public sealed class ToolkitFaceWindowTests : ToolkitWindow
{
    private const int Width = 640, Height = 360;
    private static readonly Color Background = new(0.08f, 0.10f, 0.16f);
    private static readonly Color FaceColor = new(1.0f, 0.85f, 0.3f);

    public ToolkitFaceWindowTests() : base("toolkit-face", dataFolder: true)
    {
        CFaceManager.faceChangeFrame = 8;
        CFaceManager.getInstance().initFace();
    }

    [Fact]
    public void A_face_glyph_stands_on_its_room_and_turns_to_its_next_frame_eight_frames_later()
    {
        Directory.CreateDirectory(GlobalPath.PATH_UI);
        Packer.BundleBuilder.Build(Path.Combine(RoadRun.ContentFolder(), "bundles", "ui_atlas_face"), GlobalPath.PATH_UI + "/ui_atlas_face.ab");

        using var window = new WindowHost(Width, Height, "toolkit faces");
        var (screen, panel) = RootedPanel(Height, Background);

        var textObject = new SceneObject("text", active: false) { Layer = screen.Owner.Layer };
        textObject.Transform.SetParent(panel.Transform, false);
        textObject.Transform.LocalPosition = new Vector3(-200, 40, 0);
        var text = textObject.Add<CUILabel>();
        text.Width = 400;
        text.Height = 60;
        text.FontSize = 40;
        text.Pivot = WidgetPivot.TopLeft;
        text.Overflow = LabelOverflow.ClampContent;
        text.labelType = LabelType.MixedText;
        var imageObject = new SceneObject("faces", active: false) { Layer = screen.Owner.Layer };
        imageObject.Transform.SetParent(textObject.Transform, false);
        var image = imageObject.Add<CUILabel>();
        image.m_strUIAtlasName = "ui_atlas_face";
        image.m_strUIFontName = "face";
        image.FontSize = 48;
        image.Color = FaceColor;
        text.m_lblImage = image;
        textObject.Active = true;
        imageObject.Active = true;
        for (int i = 0; i < 300 && image.Font?.Name != "face"; i++) window.RunFrame();
        Assert.Equal("face", image.Font?.Name);
        text.Text = "#01";
        // Step to just after a switch, so the next one is eight frames away.
        while (Time.FrameCount % 8 != 1) window.RunFrame();

        string first = Path.Combine(folder, "first.png"), later = Path.Combine(folder, "later.png");
        window.RunFrame(first);
        for (int i = 0; i < 6; i++) window.RunFrame();
        window.RunFrame(later);
        var a = new Screenshot(first);
        var b = new Screenshot(later);
        // The room of the one face: 48 units from the label's top left (x 120 of the window, y 140 from the top).
        int x0 = Width / 2 - 200, y0 = Height / 2 - 40;
        int ink = a.CountNear(x0, y0, 48, 48, FaceColor, 60);
        Assert.True(ink > 300, "the face glyph on its room: " + ink);
        Assert.True(a.IsNear(Width / 2 + 100, Height / 2 + 100, Background, 8), "beside the label: " + a.At(Width / 2 + 100, Height / 2 + 100));
        int changed = 0;
        for (int y = y0; y < y0 + 48; y++)
            for (int x = x0; x < x0 + 48; x++)
                if (!b.IsNear(x, y, (Color)a.At(x, y), 30)) changed++;
        Assert.True(changed > 20, "the next frame of the face: " + changed + " pixels changed");
        if (Environment.GetEnvironmentVariable("TAVRA_FACE_SCREENSHOT") is { Length: > 0 } keep) File.Copy(later, keep, true);
    }
}
