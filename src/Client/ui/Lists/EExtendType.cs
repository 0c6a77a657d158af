namespace Client.UI;

/// <summary>The direction in which a grid's lines follow each other.</summary>
public enum EExtendType
{
    ExtendType_Row,
    ExtendType_Column,
}
