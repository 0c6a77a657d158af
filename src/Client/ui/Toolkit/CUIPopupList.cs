using Client.Core;
using Client.Resources;
using Client.Script;
using Tavra;
using Tavra.Widgets;

namespace Client.UI;

/// <summary>
/// The toolkit's popup list as views use it: pressing an item plays the list's sound and sends
/// <see cref="eventID"/> with that item's data through the refresh root. The list's atlas is loaded
/// by name, as toolkit sprites load theirs, holding one counted use while the list lives.
/// </summary>
public class CUIPopupList : WidgetPopupList, IUpdateControl, IUIEvent
{
    public string eventID = "";
    public string sound = "";
    public SEND_TYPE sendType = SEND_TYPE.NET;
    /// <summary>The atlas key (or "ui_atlas_" + key) of the list's background pictures.</summary>
    public string m_atlasName = "";
    public string m_strUIAtlasName = "";
    public string m_strUIFontName = "";
    public string m_strFontName = "";

    private string _counterSourceName = "";
    private int _tries;
    private float _durationTime;

    public string refreshEvent { get => RefreshEvent; set => RefreshEvent = value ?? ""; }
    public string className { get => ClassName; set => ClassName = value ?? ""; }

    public void setBaseRefresh(IWidgetEventRoot? baseRefresh) => AttachEventRoot(baseRefresh);

    public void recoverObject() => DetachEventRoot();

    /// <summary>The bundle of the list's atlas.</summary>
    public string AtlasBundle => m_atlasName.StartsWith(CUISprite.ATLAS_BUNDLE_PREFIX, StringComparison.Ordinal)
        ? m_atlasName
        : CUISprite.ATLAS_BUNDLE_PREFIX + m_atlasName;

    protected override void Awake()
    {
        base.Awake();
        if (!Application.IsPlaying) return;
        // The items' font by its names: an atlas font when it has one, else the system font for a dynamic one.
        if (m_strUIFontName.Length > 0) Font = CFontManager.getInstance().getUIFont(m_strUIFontName, m_strUIAtlasName) ?? Font;
        else if (m_strFontName.Length > 0 && CFontManager.getInstance().getSystemFont() is { } system) Font = CFontManager.GlyphFont(system);
    }

    public override void OnItemPressed(int index)
    {
        if (!string.IsNullOrEmpty(sound)) UIServices.Sound?.playSound(sound, 1);
        if (EventRoot is not null && !string.IsNullOrEmpty(eventID) && index >= 0)
        {
            object? data = index < ItemData.Count ? ItemData[index] : null;
            EventRoot.SendEvent(eventID, Transform, data, 0, sendType.ToString(), 0);
        }
        base.OnItemPressed(index);
    }

    protected override void OnFrame()
    {
        if (Atlas is not null || string.IsNullOrEmpty(m_atlasName) || !Application.IsPlaying || !DebugConsole.loadSprite) return;
        if (_tries > CUISprite.tryTimes)
        {
            DebugConsole.LogError($"popup list {Owner.Name} gives up its atlas {m_atlasName}");
            m_atlasName = "";
            return;
        }
        // The first attempt at once, then one every check time of real time.
        if (_tries > 0)
        {
            _durationTime += Time.UnscaledDelta;
            if (_durationTime < CUISprite.updateCheckTime) return;
            _durationTime = 0;
        }
        _tries++;
        object? found = null;
        CAssetDataManager.getInstance().getStaticCounterSource(ref found, AtlasBundle, "", CounterType.STATIC_COUNTER,
            typeof(SceneObject), typeof(WidgetAtlas), 4, true, true, true, BundleDataType.SINGLE);
        if (found is not WidgetAtlas atlas) return;
        Atlas = atlas;
        _counterSourceName = AtlasBundle;
    }

    protected override void OnDestroyed()
    {
        if (_counterSourceName.Length > 0) CAssetDataManager.getInstance().delSourceCounter(_counterSourceName, "");
        _counterSourceName = "";
        Atlas = null;
    }
}
