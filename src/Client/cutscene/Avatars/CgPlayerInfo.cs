using Client.Core;
using Tavra;

namespace Client.Cutscene;

/// <summary>
/// The player as the cut-scenes show them, filled in by scripts: the avatar asset and the player's own
/// magic treasure are what the self track reads; the place, angles, horse and shows are kept for scripts.
/// </summary>
public sealed class CgPlayerInfo
{
    public const string DefaultAsset = "ava_nvzhu";

    public Vector3 pos;
    public Vector3 eularAngle;
    public string assetName = DefaultAsset;
    /// <summary>The player's own magic treasure; "" for none.</summary>
    public string fabao = "";
    public string horse = "";
    public List<CgMpWidget> shows = new();

    public static CgPlayerInfo getInstance() => CSingleton<CgPlayerInfo>.getInstance();

    /// <summary>Forgets the record, so the next <see cref="getInstance"/> makes a fresh one.</summary>
    public static void freeInstance() => CSingleton<CgPlayerInfo>.freeInstance();

    public void AddShow(CgMpWidget widget) => shows.Add(widget);
}
