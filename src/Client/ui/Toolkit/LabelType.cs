namespace Client.UI;

/// <summary>What a toolkit label shows of a text with faces: all of it, the words with room for the faces
/// (the text label), or only the faces' glyphs over that room (its image label).</summary>
public enum LabelType
{
    Normal = 0,
    MixedText = 1,
    MixedImage = 2,
}
