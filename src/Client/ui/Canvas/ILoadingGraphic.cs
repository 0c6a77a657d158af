using Tavra;

namespace Client.UI;

/// <summary>A control shown and hidden by scale whose picture (an image's sprite, a raw image's texture,
/// a text's font, a model's render texture) is shown again when the control is, loading first where it
/// must: what the shared show-and-hide rule needs of it.</summary>
internal interface ILoadingGraphic
{
    SceneObject Owner { get; }

    /// <summary>A load of the picture is under way; it shows the graphic when it ends.</summary>
    bool IsLoading { get; }

    /// <summary>Shows the picture held, or starts loading the one named.</summary>
    void ShowPicture();

    void StopLoad();

    bool SetScale(bool active);
}
