using Tavra;

namespace Client.World;

/// <summary>The settings on a game scene's root object: when the scene starts it sets up the shadow camera
/// and applies the scene quality; the rest is the scene's authored map data.</summary>
public sealed class CSceneSetting : Component
{
    public const string ShadowFollowName = "ava_nanzhu";

    public MapSetting _MapSetting = new();
    public Transform? sceneTarget;
    public string strMapID = "";
    public Vector3 vecCenterPos;
    public int checkY = 15;
    public float checkDistance = 0.1f;
    public float oneDistance = 0.2f;
    public int Width = 200;
    public int Height = 100;
    public float ZAxis = 100f;
    public Vector3 Rate;
    public Vector2 _ShadowCamAngle = new(30f, -90f);
    public SceneObject? _TestLookAt;

    protected override void Awake() => Rate = new Vector3(1f / oneDistance, 100f, 1f / oneDistance);

    protected override void Start()
    {
        WorldSceneServices.ShadowSetup?.setShadowParam(_ShadowCamAngle.X, _ShadowCamAngle.Y, Camera.Main,
            SceneObject.FindByName(ShadowFollowName));
        CSceneQualityManager.getInstance().setQulity(Owner);
    }
}
