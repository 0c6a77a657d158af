/*
 * The face table turns codes in a message into placeholders and builds one string per animation
 * frame, with one character for each face that has a glyph. The tests share the single
 * CFaceManager and rebuild its table before use.
 */
using Client.UI;

namespace Client.Tests.UI;

public sealed class FaceTableTests
{
    private static CFaceManager Table()
    {
        var faces = CFaceManager.getInstance();
        faces.initFace();
        return faces;
    }

    /// <summary>
    /// "04" is frame 0 of faces 01 and 02 side by side. #00 gets a placeholder but adds no
    /// character.
    /// </summary>
    [Theory]
    [InlineData("hi#01!", "hi<fa>!", new[] { "0", "1", "2", "3" })]
    [InlineData("#01#02", "<fa><fa>", new[] { "04", "15", "26", "37" })]
    [InlineData("#00", "<fa>", new[] { "", "", "", "" })]
    [InlineData("end #7", "end #7", new[] { "", "", "", "" })]
    [InlineData("#ab", "#ab", new[] { "", "", "", "" })]
    [InlineData("#60 #59 #53", "#60 #59 #53", new[] { "", "", "", "" })]
    public void Faces_become_placeholders_and_frame_glyphs(string text, string expected, string[] frames)
    {
        var face = Table().getFaceData(text, 4);
        Assert.Equal(expected, face.strMsg);
        Assert.Equal(frames, face.lstFace);
    }

    [Fact]
    public void The_table_has_four_codes_a_face_and_is_rebuilt_the_same()
    {
        var faces = Table();
        faces.initFace();
        // Still 60 after the second initFace, so a rebuild replaces the entries instead of
        // appending. Face 02 is at index 1.
        Assert.Equal(60, faces.lstFace.Count);
        Assert.Equal(new[] { 52, 53, 54, 55 }, faces.lstFace[1]);
        Assert.Equal("?", CFaceManager.Chr(200));
        Assert.Equal("ASCII Code is not valid. (Parameter 'asciiCode')", Assert.Throws<ArgumentOutOfRangeException>(() => CFaceManager.Chr(256)).Message);
        Assert.Equal("11", faces.getFaceList(5, new List<int> { 0, 1 }));
    }
}
