namespace Client.Update;

/// <summary>The bar that shows how much of the package mapping is still to do (the start view's slider).</summary>
public interface IProgressSlider
{
    float value { get; set; }
}
