namespace Client.World;

/// <summary>Build index 1, the sample game's first scene (the login), from the bundle "sce_sample".</summary>
public static class SampleScene
{
    public const int BuildIndex = 1;
    public const string BundleName = "sce_sample";

    public static void Register() => BundleScene.Register(BuildIndex, BundleName);
}
