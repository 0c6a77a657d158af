/*
 * Plays numbered atlas sprites on a canvas image. ResetTo derives the atlas and first frame names
 * from the prefix and marks the frame list as unknown. Each physics step then calls FindFrames
 * until the atlas is loaded and the list is built, after which the step timer advances the frame
 * index. At the end of the list the run either wraps round or stops and sends its finish event.
 * The event needs both a name and a root given through setBaseRefresh.
 */
using System.Globalization;
using Client.Resources;
using Client.Script;
using Tavra;
using Tavra.Canvas;
using Tavra.Widgets;

namespace Client.UI;

/// <summary>
/// A flip-book on the canvas image of its object: frames are the sprites of one atlas named
/// <see cref="StrNamePrefix"/> followed by a running number, found out from the atlas once it is
/// loaded, stepped at <see cref="IntFramesPerSecond"/> in physics steps, looped or stopped on the last
/// frame with a finish event to the scripts.
/// </summary>
public sealed class CImageAnimation : Component, IUpdateControl, IUIEvent, IScale
{
    public string StrNamePrefix = "";
    public int IntSpriteStartIndex;
    public int IntSpriteEndIndex;
    public int IntFramesPerSecond = 30;
    public bool BlLoop;
    public string? StrPlayFinishEvent;
    public int IntFrameIndex;
    public bool BlIsAddCanvas = true;
    public bool BlIsAddGraphicRaycaster = true;

    public string m_strRefreshEvent = "";
    public string m_className = "";
    [TemplateField] private Vector3 _vec3OriginScale = Vector3.One;

    private bool _blIsPlay = true;
    /// <summary>
    /// Time not yet spent on a frame; it carries over between steps, so the rate holds when frame
    /// time is no multiple of the step.
    /// </summary>
    private float _fltTimer;
    private readonly List<string> _lstFrameNames = new();
    private string _strAtlasName = "";
    private string _strFirstFrameName = "";
    /// <summary>
    /// Below 0 it also means the frame list has yet to be built, which makes OnFixedStep call
    /// FindFrames.
    /// </summary>
    private int _intLastIndex = -1;
    private IWidgetEventRoot? _baseRefresh;
    private CImage? _image;

    public string refreshEvent { get => m_strRefreshEvent; set => m_strRefreshEvent = value ?? ""; }
    public string className { get => m_className; set => m_className = value ?? ""; }
    public Vector3 Vec3OriginScale { get => _vec3OriginScale; set => _vec3OriginScale = value; }

    public CImage? Image => _image ??= Get<CImage>();
    public bool IsPlaying => _blIsPlay;
    public IReadOnlyList<string> FrameNames => _lstFrameNames;
    /// <summary>The highest frame number found in the atlas; -1 while not known.</summary>
    public int LastFrameNumber => _intLastIndex;

    protected override void Awake()
    {
        if (Application.IsPlaying)
        {
            if (BlIsAddCanvas && Get<CanvasRoot>() is null) Owner.Add<CanvasRoot>();
            if (BlIsAddGraphicRaycaster && Get<CanvasHitTester>() is null) Owner.Add<CanvasHitTester>().IgnoreBackFacing = false;
        }
        ResetTo(StrNamePrefix);
    }

    public void SetNamePrefix(string prefix)
    {
        // The same prefix leaves a running animation untouched, and null is taken as an empty
        // prefix.
        if (prefix != StrNamePrefix) ResetTo(prefix ?? "");
    }

    private void ResetTo(string prefix)
    {
        // Forces the frames to be looked up again, since the new prefix may belong to another
        // atlas.
        _intLastIndex = -1;
        StrNamePrefix = prefix;
        _blIsPlay = true;
        IntFrameIndex = 0;
        _lstFrameNames.Clear();
        _strAtlasName = CImage.ATLAS_PRE_NAME + CImage.GetAtlasKey(prefix);
        _strFirstFrameName = prefix + IntSpriteStartIndex.ToString(CultureInfo.InvariantCulture);
    }

    public void Play() => _blIsPlay = true;

    public void Pause() => _blIsPlay = false;

    public void ResetToBeginning()
    {
        IntFrameIndex = 0;
        _blIsPlay = true;
        // Before the frames are known there is no name to show, so only the index and play flag
        // are reset.
        if (Image.IsAlive() && _intLastIndex >= 0 && _lstFrameNames.Count > 0) Image!.SetSpriteName(_lstFrameNames[0]);
    }

    /// <summary>
    /// Passes the switch to the image; SetGameObjectActive switches the whole object instead.
    /// </summary>
    public void SetActive(bool active) => Image?.SetActive(active);

    public bool SetScale(bool active) => CUITool.SetScale(active, Transform, Vec3OriginScale);

    public void HandleChangeScale() => Transform.LocalScale = Vec3OriginScale;

    public void SetGameObjectActive(bool active) => Owner.Active = active;

    public void setBaseRefresh(IWidgetEventRoot? baseRefresh) => _baseRefresh = baseRefresh;

    public void recoverObject() => _baseRefresh = null;

    protected override void OnFixedStep()
    {
        // The timer stands still while paused or hidden, so playback resumes where it left off.
        // The rate check also keeps the division below from using zero.
        if (!_blIsPlay || IntFramesPerSecond < 1 || !CUITool.IsActive(Transform) || !Application.IsPlaying) return;
        if (_intLastIndex < 0 && !FindFrames()) return;

        _fltTimer += MathF.Min(1, Time.FixedStep);
        float frameTime = 1f / IntFramesPerSecond;
        // At 30 frames a second a frame lasts about 0.033 s. With steps of 0.02 s the first step
        // shows nothing new; the second reaches 0.04, advances one frame and keeps about 0.007.
        while (_fltTimer > frameTime)
        {
            IntFrameIndex++;
            _fltTimer -= frameTime;
            bool goOn;
            if (IntFrameIndex < _lstFrameNames.Count) goOn = _blIsPlay;
            else
            {
                // The index returns to 0 in both cases, but a run that does not loop sets no
                // sprite here, so the last frame stays on the image.
                IntFrameIndex = 0;
                _blIsPlay = BlLoop;
                goOn = BlLoop;
            }
            // The list is empty when the start index lies above the last number found, for example
            // 5 against 3. Without this exit the indexing below would throw.
            if (goOn && _lstFrameNames.Count == 0)
            {
                // A looping run with no frame to show stops, quietly.
                _blIsPlay = false;
                return;
            }
            if (goOn)
            {
                Image?.SetSpriteName(_lstFrameNames[IntFrameIndex]);
                continue;
            }
            // One finish event, however many frame times this step covered.
            if (!string.IsNullOrEmpty(StrPlayFinishEvent) && _baseRefresh is not null)
                _baseRefresh.SendEvent(StrPlayFinishEvent, Transform, null, 0, "NET", 0);
            return;
        }
    }

    // Waits for the atlas (asking the image to load it by the first frame's name), then lists the frames.
    private bool FindFrames()
    {
        var sources = CBundleSourceManager.getInstance();
        if (!sources.CheckSource(_strAtlasName))
        {
            // Returning false makes the next step check again, so the wait is a poll, not a
            // callback.
            Image?.SetSpriteName(_strFirstFrameName);
            return false;
        }
        // The loaded source may be an object carrying the sprite table or the table itself;
        // anything else gives null and so counts as no frames.
        var data = sources.GetSourceByName(_strAtlasName) switch
        {
            SceneObject holder => holder.Get<CSpriteData>(),
            CSpriteData table => table,
            _ => null,
        };
        int last = data?.GetMaxSpriteIndex(StrNamePrefix, IntSpriteEndIndex) ?? -1;
        if (last < 0)
        {
            // The atlas is there but holds no matching frame, so polling ends. The last index
            // stays -1, and a later Play searches once more.
            _blIsPlay = false;
            return false;
        }
        _intLastIndex = last;
        _lstFrameNames.Clear();
        if (IntSpriteStartIndex == 0 && last == 0) _lstFrameNames.Add(_strFirstFrameName);
        else
            for (int n = IntSpriteStartIndex; n <= last; n++) _lstFrameNames.Add(StrNamePrefix + n.ToString(CultureInfo.InvariantCulture));
        return true;
    }
}
