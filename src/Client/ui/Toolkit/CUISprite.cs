using System.Text.RegularExpressions;
using Client.Core;
using Client.Resources;
using Client.Script;
using Tavra;
using Tavra.Widgets;

namespace Client.UI;

/// <summary>
/// The toolkit's sprite driven by its name alone: a name "key-sprite" shows the sprite from the atlas
/// of that key, the bundle "ui_atlas_" + key, loaded in the background through the asset data manager,
/// which counts one use for as long as the sprite holds the atlas. A missing atlas is asked for again
/// every <see cref="updateCheckTime"/> seconds of real time, at most <see cref="tryTimes"/> + 1 times.
/// The digits of the key give the sprite's drawing depth.
/// </summary>
public partial class CUISprite : WidgetSprite, IUpdateControl
{
    public const string ATLAS_BUNDLE_PREFIX = "ui_atlas_";
    public const string TEST_ATLAS = "ui_atlas_new_back";
    public const string TEST_SPRITE = "back_black";

    public static int tryTimes = 40;
    public static float updateCheckTime = 0.5f;

    [GeneratedRegex("[a-zA-Z_]*")]
    private static partial Regex AtlasNameReg();

    /// <summary>Strips letters and underscores from an atlas key, leaving its digits.</summary>
    public static Regex atlasNameReg => AtlasNameReg();

    /// <summary>When not empty the sprite loads its atlas by name.</summary>
    public string m_atlasName = "";
    public bool autoFitSize;
    public float fitSizePercent = 1;

    public WidgetFixScreenType fixScreenType;
    public int fixSizeOffset;
    public int depthType;
    public int baseDepth;
    public int atlasIndex;

    public int _nowTimes;
    public float _durationTime;
    /// <summary>The bundle the sprite holds one counted use of; empty when it holds none.</summary>
    public string _counterSourceName = "";

    private readonly CWidgetFade _fade = new();

    public string refreshEvent { get => RefreshEvent; set => RefreshEvent = value ?? ""; }
    public string className { get => ClassName; set => ClassName = value ?? ""; }

    public override string SpriteName
    {
        get => base.SpriteName;
        set
        {
            if (string.IsNullOrEmpty(value))
            {
                // Clearing keeps the atlas and its count.
                base.SpriteName = "";
                return;
            }
            if (value == base.SpriteName) return;
            base.SpriteName = value;
            _nowTimes = 0;
            if (!Application.IsPlaying || Atlas is null) return;
            string key = KeyOf(value);
            string held = Atlas.Owner.Name;
            if (key == held || ATLAS_BUNDLE_PREFIX + key == held) return;
            ReleaseCount();
            Atlas = null;
            getAtlas();
        }
    }

    /// <summary>The atlas key of a sprite name: the text before the first '-', the whole name without one.</summary>
    public static string KeyOf(string spriteName)
    {
        int dash = spriteName.IndexOf('-');
        return dash < 0 ? spriteName : spriteName[..dash];
    }

    /// <summary>The bundle of the toolkit atlas of a sprite name.</summary>
    public static string AtlasBundleOf(string spriteName) => ATLAS_BUNDLE_PREFIX + KeyOf(spriteName);

    public void setSpriteName(string name) => SpriteName = name;

    /// <summary>One attempt at the atlas of the current name.</summary>
    public void getAtlas()
    {
        try
        {
            if (!DebugConsole.loadSprite) return;
            if (DebugConsole.useSameAtlas)
            {
                m_atlasName = TEST_ATLAS;
                // Pictures are named with their atlas key in front, so the test picture is "new_back-back_black".
                base.SpriteName = TEST_ATLAS[ATLAS_BUNDLE_PREFIX.Length..] + "-" + TEST_SPRITE;
            }
            if (string.IsNullOrEmpty(m_atlasName) || !Application.IsPlaying) return;
            if (_counterSourceName.Length > 0)
            {
                ReleaseCount();
                Atlas = null;
            }
            string[] pieces = SpriteName.Split('-');
            if (pieces.Length < 2)
            {
                // No atlas can be named: the next check gives up.
                _nowTimes = tryTimes + 1;
                return;
            }
            string key = pieces[0];
            object? found = null;
            CAssetDataManager.getInstance().getStaticCounterSource(ref found, ATLAS_BUNDLE_PREFIX + key, "", CounterType.STATIC_COUNTER,
                typeof(SceneObject), typeof(WidgetAtlas), 4, true, true, true, BundleDataType.SINGLE);
            if (found is WidgetAtlas atlas)
            {
                Atlas = atlas;
                _counterSourceName = ATLAS_BUNDLE_PREFIX + key;
                _nowTimes = 0;
            }
            string digits = atlasNameReg.Replace(key, "");
            updateDepth(digits.Length > 0 ? int.Parse(digits, System.Globalization.CultureInfo.InvariantCulture) : 0);
        }
        catch (Exception e)
        {
            DebugConsole.LogError(string.Format("not find atlas = {0}", SpriteName));
            DebugConsole.LogWarn(e.Message);
        }
    }

    public void saveAtlasName() => m_atlasName = Atlas.IsAlive() ? Atlas!.Owner.Name : "";

    public void updateDepth(int index) => Depth = CWidgetTools.DepthOf(depthType, index, baseDepth);

    public void resetSizeToImage()
    {
        if (Sprite is not { } s) return;
        Width = s.Width;
        Height = s.Height;
    }

    /// <summary>A sprite that fills the screen keeping its picture's aspect (fit type BothSaveScale).</summary>
    public void checkFixSize()
    {
        if (Sprite is not { } s || fixScreenType != WidgetFixScreenType.BothSaveScale || !CWidgetTools.MyUIRoot.IsAlive()) return;
        float scale = CRynUIManager.ScreenHeightScale;
        float aspect = s.Height > 0 ? (float)s.Width / s.Height : 1;
        int screenWidth = Application.ScreenWidth;
        if (s.Width / scale < screenWidth)
        {
            Width = (int)MathF.Round(scale * screenWidth);
            Height = (int)MathF.Round(Width / aspect);
        }
        else
        {
            Height = CWidgetTools.MyUIRoot!.ActiveHeight;
            Width = (int)MathF.Round(Height * aspect);
        }
    }

    protected override void OnCreated()
    {
        if (Atlas is null) getAtlas();
        else if (Application.IsPlaying && CAssetDataManager.getInstance().addCounter(Atlas.Owner.Name, ""))
            _counterSourceName = Atlas.Owner.Name;
        checkFixSize();
        CWidgetTools.FitToScreen(this, fixScreenType, fixSizeOffset);
    }

    protected override void OnFrame()
    {
        _fade.Step(this);
        if (Atlas is not null || string.IsNullOrEmpty(m_atlasName)) return;
        if (_nowTimes > tryTimes)
        {
            DebugConsole.LogError($"sprite {SpriteName} gives up its atlas {m_atlasName}");
            m_atlasName = "";
            return;
        }
        _durationTime += Time.UnscaledDelta;
        if (_durationTime < updateCheckTime) return;
        _durationTime = 0;
        _nowTimes++;
        getAtlas();
    }

    protected override void OnDestroyed()
    {
        ReleaseCount();
        Atlas = null;
        base.OnDestroyed();
    }

    private void ReleaseCount()
    {
        if (_counterSourceName.Length > 0 && CAssetDataManager.getInstance() is { } manager)
            manager.delSourceCounter(_counterSourceName, "");
        _counterSourceName = "";
    }

    // What every toolkit widget of the client offers.
    public void SmoothAlpha(float source, float target, float duration, bool ingoreTS) => _fade.Start(this, source, target, duration, ingoreTS);
    public void setPivot(string value) => CWidgetTools.SetPivot(this, value);
    public string GetRawPivotString() => Pivot.ToString();
    public float getShowHeight() => ShownHeight;
    public float getShowWidth() => ShownWidth;
    public Vector2 GetTouchPoint() => CWidgetTools.GetTouchPoint(this);
}
