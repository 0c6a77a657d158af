namespace Client.UI;

/// <summary>Services of later subsystems the UI calls; until one is set its calls do nothing.</summary>
public static class UIServices
{
    public static IUISoundPlayer? Sound { get; set; }

    /// <summary>The model of the avatar the follow camera looks at; null when it looks at none.</summary>
    public static Func<Tavra.Transform?>? FollowedAvatarModel { get; set; }

    /// <summary>The render manager's queue shifts for effects in the UI; none until the render manager sets it.</summary>
    public static IObjectRenderQueue? RenderQueue { get; set; }

    public static void Reset()
    {
        Sound = null;
        FollowedAvatarModel = null;
        RenderQueue = null;
    }
}
