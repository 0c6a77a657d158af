namespace Client.Core;

/// <summary>A canvas scaler the root object fits to the screen when it wakes.</summary>
public interface IScreenFitScaler
{
    float ReferenceWidth { get; }
    float ReferenceHeight { get; }

    /// <summary>0 matches the width, 1 the height.</summary>
    float MatchWidthOrHeight { get; set; }
}
