using Tavra;

namespace Client.UI;

/// <summary>A canvas graphic whose picture loads by name (the image and the raw image): what the shared
/// show-and-hide rule needs of it.</summary>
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
