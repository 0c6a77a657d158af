using System.Globalization;
using Client.Core;
using Client.UI;
using Tavra;
using Tavra.Widgets;

namespace Client.Effects;

/// <summary>
/// Covers the whole screen two ways, each on its own: the UI mask, a sprite of the UI layer whose fill or
/// transparency is tweened with a finish callback (fades at scene changes); and the view mask, a quad of its
/// own just past the main camera's near plane whose grey runs through a fade-in, a hold and a fade-out. The
/// masker lives on the main camera, so it goes with that camera's scene; the next <see cref="getInstance"/>
/// makes a new one, with a black full-screen sprite under the persistent "Root/UI Root" when none is there.
/// </summary>
public sealed class CScreenMasker : Component
{
    public const string ObjectName = "CScreenMasker";
    public const string MaskSpriteName = "screen_mask";
    public const string MaskParentPath = "Root/UI Root";
    public const int MaskPanelDepth = 5000;

    public static CScreenMasker? g_instance;
    private static Scene? s_world;

    public CUISprite? mask;
    public float fillSpeed = 1.5f;
    public string nameColor = "_Color";
    public float m_from, m_to;
    public float m_time;
    public float m_current;
    public bool m_isPlay;
    public float m_bufTime;
    public EVENT_ELEMENT? m_callBack;
    public float offsetZ = 0.01f;
    public float offsetW = 0.02f;
    public MeshRenderer? m_matEfxScreen;
    public MaskType maskType = MaskType.Amount;
    public bool isStaticViewMask;
    public float m_duration = 1f;
    public float m_crossIn, m_crossOut;
    public float m_bufCrossIn, m_bufCrossOut, m_bufDuration;
    public bool m_isViewMask;
    public Color m_currentViewColor = Color.White;
    public float m_sourceColor = 1f;
    public float m_targetColor;

    public static CScreenMasker getInstance()
    {
        // A fresh engine forgets its objects without destroying them: one of an earlier engine is not ours.
        if (g_instance.IsAlive() && ReferenceEquals(s_world, Scenes.Kept)) return g_instance!;
        EngineThread.Require("CScreenMasker.getInstance");
        var masker = new SceneObject(ObjectName).Add<CScreenMasker>();
        g_instance = masker;
        s_world = Scenes.Kept;
        if (masker.mask is null && MakeMaskSprite() is { } sprite) masker.setMaskSprite(sprite);
        return masker;
    }

    /// <summary>A black full-screen sprite at alpha 0 under the persistent UI root, found or made.</summary>
    private static CUISprite? MakeMaskSprite()
    {
        var parent = SceneObject.FindByPath(MaskParentPath);
        if (parent is null) return null;
        if (parent.Transform.FindChild(MaskSpriteName)?.Owner.Get<CUISprite>() is { } existing) return existing;
        var obj = new SceneObject(MaskSpriteName) { Layer = parent.Layer };
        obj.Transform.SetParent(parent.Transform, false);
        // Its own panel, above the others, draws it.
        obj.Add<WidgetPanel>().Depth = MaskPanelDepth;
        var atlas = obj.Add<WidgetAtlas>();
        atlas.Texture = Texture2D.White;
        atlas.Sprites.Add(new AtlasSprite { Name = "white", Width = Texture2D.White.Width, Height = Texture2D.White.Height });
        atlas.MarkChanged();
        var sprite = obj.Add<CUISprite>();
        // The name first, while there is no atlas to look up, then the atlas of our own.
        sprite.SpriteName = "white";
        sprite.Atlas = atlas;
        sprite.Width = (int)CRynUIManager.WidgetScreenSize.X;
        sprite.Height = (int)CRynUIManager.WidgetScreenSize.Y;
        sprite.Depth = 10000;
        sprite.Color = new Color(0f, 0f, 0f, 0f);
        return sprite;
    }

    protected override void Awake()
    {
        var main = Camera.Main;
        if (main is not null)
        {
            Transform.SetParent(main.Transform, false);
            Transform.LocalPosition = Vector3.Zero;
            Transform.LocalEulerAngles = Vector3.Zero;
        }
        mask ??= Get<CUISprite>();
        if (main is not null) createScreenMask(main);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(g_instance, this)) g_instance = null;
    }

    public void setMaskSprite(CUISprite? tMask)
    {
        if (mask is null) mask = tMask;
    }

    public void setFillAmount(float value)
    {
        m_current = value;
        if (mask is null) return;
        mask.FillAmount = value;
        mask.Alpha = 1f;
    }

    public void setMaskAlpha(float value)
    {
        if (mask is not null) mask.Alpha = MathUtil.Clamp01(value);
    }

    public void tweenMaskAlpha(float from, float to, float time) => tweenMaskAlpha(from, to, time, null);

    public void tweenMaskAlpha(float from, float to, float time, EVENT_ELEMENT? callBack)
    {
        Begin(from, to, time, callBack, MaskType.Alpha);
        if (mask is null) return;
        mask.Alpha = from;
        mask.FillAmount = 1f;
    }

    public void play(float from, float to) => play(from, to, 1f, null);

    public void play(float from, float to, float time) => play(from, to, time, null);

    public void play(float from, float to, float time, EVENT_ELEMENT? callBack)
    {
        Begin(from, to, time, callBack, MaskType.Amount);
        if (mask is null) return;
        mask.FillAmount = from;
        mask.Alpha = 1f;
    }

    private void Begin(float from, float to, float time, EVENT_ELEMENT? callBack, MaskType type)
    {
        m_from = from;
        m_to = to;
        m_time = time;
        m_callBack = callBack;
        m_isPlay = true;
        m_bufTime = 0f;
        maskType = type;
    }

    public MeshRenderer? getEfxScreen() => m_matEfxScreen;

    public void setEfxScreenActive(bool active)
    {
        if (m_matEfxScreen.IsAlive()) m_matEfxScreen!.Enabled = active;
    }

    public void openStaticViewMask(float bValue, float inCross)
    {
        if (isStaticViewMask) return;
        isStaticViewMask = true;
        setViewMask(bValue, inCross, float.MaxValue, inCross);
    }

    public void closeStaticViewMask(float outCross)
    {
        if (!isStaticViewMask) return;
        isStaticViewMask = false;
        setViewMask(m_targetColor, 0f, 0f, outCross);
    }

    /// <summary>A timed view mask from "grey;fade-in;hold;fade-out" (seconds). Fewer than four parts do
    /// nothing; a part that is not a number raises to the caller and leaves the mask as it was.</summary>
    public void playViewMask(string? param)
    {
        if (isStaticViewMask) return;
        var parts = CDataTranslator.StringToArray(param, ';');
        if (parts is null || parts.Length < 4) return;
        var values = new float[4];
        for (int i = 0; i < 4; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]))
                throw new FormatException("view mask part \"" + parts[i] + "\" of \"" + param + "\" is not a number");
        setViewMask(values[0], values[1], values[2], values[3]);
    }

    public void playViewMask(float bValue, float inCross, float fDuration, float outCross)
    {
        if (!isStaticViewMask) setViewMask(bValue, inCross, fDuration, outCross);
    }

    public void setViewMask(float bValue, float inCross, float fDuration, float outCross)
    {
        m_targetColor = bValue;
        m_crossIn = inCross;
        m_duration = fDuration;
        m_crossOut = outCross;
        m_bufCrossIn = m_bufCrossOut = m_bufDuration = 0f;
        m_isViewMask = true;
        if (m_matEfxScreen.IsAlive()) m_matEfxScreen!.Enabled = true;
    }

    /// <summary>The quad over the main camera's view, just past its near plane, made once.</summary>
    public void createScreenMask(Camera main)
    {
        float d = main.NearClip + offsetZ;
        float h = d * MathF.Tan(main.FieldOfView * MathF.PI / 360f) + offsetW;
        float w = h * main.Aspect + offsetW;
        var mesh = new Mesh("screen mask");
        var white = new Color32(255, 255, 255);
        mesh.AddVertex(new Vertex(new Vector3(-w, h, d), new Vector2(1, 0), white));
        mesh.AddVertex(new Vertex(new Vector3(-w, -h, d), new Vector2(0, 0), white));
        mesh.AddVertex(new Vertex(new Vector3(w, -h, d), new Vector2(0, 1), white));
        mesh.AddVertex(new Vertex(new Vector3(w, h, d), new Vector2(1, 1), white));
        mesh.AddTriangle(0, 2, 1);
        mesh.AddTriangle(0, 3, 2);
        mesh.Apply();
        var renderer = Get<MeshRenderer>() ?? Owner.Add<MeshRenderer>();
        renderer.Mesh = mesh;
        RenderShaders.Register();
        renderer.SharedMaterial = new Material(RenderShaders.ScreenMask, "screen mask");
        renderer.Enabled = false;
        m_matEfxScreen = renderer;
    }

    protected override void OnFrame()
    {
        updateUIMask();
        updateViewMask();
    }

    public void updateUIMask()
    {
        if (!m_isPlay) return;
        m_bufTime += Time.Delta;
        // No length: at the end at once (0 / 0 would never reach it).
        float f = m_time > 0f ? MathUtil.Clamp01(m_bufTime / m_time) : 1f;
        m_current = m_from + (m_to - m_from) * f;
        if (f >= 1f) m_current = m_to;
        if (mask is not null)
        {
            if (maskType == MaskType.Alpha) mask.Alpha = m_current;
            else mask.FillAmount = m_current;
        }
        if (m_current != m_to && f < 1f) return;
        var callBack = m_callBack;
        m_isPlay = false;
        m_callBack = null;
        callBack?.Invoke(null);
    }

    public void updateViewMask()
    {
        if (!m_isViewMask || !m_matEfxScreen.IsAlive()) return;
        float dt = Time.Delta;
        if (m_bufDuration < m_duration)
        {
            if (m_bufCrossIn < m_crossIn)
            {
                m_bufCrossIn += dt;
                SetGrey(Lerp(m_sourceColor, m_targetColor, m_bufCrossIn / m_crossIn));
            }
            else
            {
                m_bufDuration += dt;
            }
            return;
        }
        m_bufCrossOut += dt;
        if (m_bufCrossOut >= m_crossOut)
        {
            SetGrey(m_sourceColor);
            m_matEfxScreen!.Enabled = false;
            m_isViewMask = false;
            return;
        }
        SetGrey(Lerp(m_targetColor, m_sourceColor, m_bufCrossOut / m_crossOut));
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * MathUtil.Clamp01(t);

    private void SetGrey(float v)
    {
        m_currentViewColor = new Color(v, v, v, v);
        m_matEfxScreen?.SharedMaterial?.SetColor(nameColor, m_currentViewColor);
    }
}
