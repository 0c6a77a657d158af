using Tavra;

namespace Client.Core;

/// <summary>
/// The persistent root object "Root" of the start scene. Root singletons and the objects put
/// there with <see cref="AddChild(SceneObject)"/> live under it. It reads its fields when it
/// wakes, so a scene builds the root object inactive, sets the fields and then activates it.
/// </summary>
public sealed class CRoot : Component
{
    public static CRoot? _root;
    public static Transform? _transform;
    public static SceneObject? _gameobject;

    /// <summary>The camera of the canvas UI.</summary>
    public Camera? TavraGUICamera;

    /// <summary>The camera that draws UI effect masks; its orthographic size follows the UI camera's.</summary>
    public Camera? UIEffectMaskCamera;

    /// <summary>The main canvas's rectangle.</summary>
    public RectTransform? CanvasMainRectTransform;

    /// <summary>The canvas scalers to fit to the screen when the root wakes.</summary>
    public List<IScreenFitScaler> ArrCanvasScalers = new();

    public static Transform? RootTransform => _transform;

    public static SceneObject? RootGameObject => _gameobject;

    public static void AddChild(SceneObject? obj)
    {
        if (obj.IsAlive()) AddChild(obj!.Transform);
    }

    /// <summary>Puts the transform under the root, keeping its world placement; nothing when
    /// the root or the transform is missing or destroyed.</summary>
    public static void AddChild(Transform? transform)
    {
        if (!_root.IsAlive() || !_transform.IsAlive() || !transform.IsAlive()) return;
        transform!.SetParent(_transform, keepWorldPlacement: true);
    }

    /// <summary>Forgets the root's transform and object and destroys the object at once.</summary>
    public void DestoryRoot()
    {
        var obj = _gameobject;
        _transform = null;
        _gameobject = null;
        if (obj.IsAlive()) obj!.DestroyNow();
    }

    protected override void Awake()
    {
        _root = this;
        if (!_transform.IsAlive()) _transform = Transform;
        if (!_gameobject.IsAlive()) _gameobject = Owner;

        float screenAspect = (float)Application.ScreenWidth / Application.ScreenHeight;
        foreach (var scaler in ArrCanvasScalers)
        {
            float referenceAspect = scaler.ReferenceWidth / scaler.ReferenceHeight;
            scaler.MatchWidthOrHeight = screenAspect > referenceAspect ? 1f : 0f;
        }
        if (UIEffectMaskCamera.IsAlive() && TavraGUICamera.IsAlive())
            UIEffectMaskCamera!.OrthographicSize = TavraGUICamera!.OrthographicSize * screenAspect;
        Owner.KeepAcrossSceneLoads();
    }
}
