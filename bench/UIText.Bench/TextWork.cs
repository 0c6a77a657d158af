using System.Text;
using Client.UI;
using Tavra;
using Tavra.Canvas;
using Tavra.Widgets;

namespace UIText.Bench;

/// <summary>
/// The texts the benchmark rebuilds, all on the system font (CJK and Latin) with its glyphs already in
/// the atlas: a plain canvas text (the baseline), the game's text with its own columns, spacing and
/// gradient, the game's text under the two mesh-effect components, the distance-field label fed through
/// the face matcher and the plain distance-field label given the tagged text, and a pair of toolkit face
/// labels switching frames.
/// </summary>
internal sealed class TextWork
{
    public const int Characters = 400;

    public readonly CanvasText Plain;
    public readonly CText Builtin;
    public readonly CText Components;
    public readonly CQuillex Faces;
    public readonly DistanceFieldLabel Tagged;
    public readonly string FaceSource;
    public readonly string FaceTagged;
    public readonly CUILabel FaceText;

    public TextWork()
    {
        string content = Content();
        var font = Font.System;
        Plain = Make<CanvasText>("plain", t => t.Text = content);
        Builtin = Make<CText>("builtin", t =>
        {
            t.Text = content;
            t.BlIsVertical = true;
            t.FltCharSpace = 2;
            t.BlIsGradient = true;
            t.ColTopColor = Color.Yellow;
            t.ColBottomColor = Color.Red;
        });
        Components = Make<CText>("components", t => t.Text = content);
        Components.Owner.Add<CTextSpacing>().FltSpacing = 2;
        Components.Owner.Add<CGradient>().SetColors(Color.Yellow, Color.Red);
        foreach (var t in new CanvasText[] { Plain, Builtin, Components }) t.FontAsset = font;

        FaceSource = FaceContent();
        FaceTagged = CQuillex.MatchFace(FaceSource);
        Faces = Make<CQuillex>("faces", t => t.Text = FaceTagged);
        Tagged = Make<DistanceFieldLabel>("tagged", t => t.Text = FaceTagged);
        var sheet = Sheet();
        Faces.FontAsset = font;
        Tagged.FontAsset = font;
        Faces.Sprites = sheet;
        Tagged.Sprites = sheet;

        var textObject = new SceneObject("face text");
        FaceText = textObject.Add<CUILabel>();
        FaceText.Width = 600;
        FaceText.Height = 200;
        FaceText.labelType = LabelType.MixedText;
        var imageObject = new SceneObject("face image");
        imageObject.Transform.SetParent(textObject.Transform, false);
        var image = imageObject.Add<CUILabel>();
        image.Font = new FixedAdvanceFont(24, 24);
        FaceText.m_lblImage = image;
        CFaceManager.getInstance().initFace();
        FaceText.Text = "Chat #01 with #02 and #03, #04 #05 #06 #07 #08 #09 #10 今天";
        // Every glyph in the atlas before anything is measured.
        foreach (var t in new CanvasGraphic[] { Plain, Builtin, Components, Faces, Tagged }) t.Rebuild();
    }

    private static T Make<T>(string name, Action<T> set) where T : CanvasText, new()
    {
        var obj = new SceneObject(name);
        obj.Add<RectTransform>().SizeDelta = new Vector2(900, 2000);
        var text = obj.Add<T>();
        text.FontSize = 24;
        set(text);
        return text;
    }

    // 400 characters, Latin and CJK in lines of 40.
    private static string Content()
    {
        const string words = "Tavra 的文字 text 排版 layout 测试 columns ";
        var b = new StringBuilder();
        for (int i = 0; b.Length < Characters; i++)
        {
            b.Append(words[i % words.Length]);
            if (b.Length % 40 == 39) b.Append('\n');
        }
        return b.ToString(0, Characters);
    }

    // 400 characters with 10 face codes and 2 links among them.
    private static string FaceContent()
    {
        var b = new StringBuilder();
        for (int face = 1; face <= 10; face++) b.Append("chat 聊天 line ").Append('[').Append(face.ToString("00")).Append(']').Append(' ');
        b.Append("<link=hero>the hero</link> and <link=town>the town 城镇</link> ");
        while (b.Length < Characters) b.Append("more words 更多 ");
        return b.ToString(0, Characters);
    }

    private static LabelSpriteSheet Sheet()
    {
        var texture = new Texture2D(320, 64, "faces");
        var sheet = new LabelSpriteSheet("face");
        for (int k = 1; k <= 20; k++) sheet.Set(k, new Sprite(texture, new Rect((k - 1) % 10 * 32, (k - 1) / 10 * 32, 32, 32), new Vector2(0.5f, 0.5f)));
        return sheet;
    }
}
