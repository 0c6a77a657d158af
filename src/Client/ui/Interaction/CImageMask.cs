using System.Globalization;
using Client.Core;
using Client.Script;
using Tavra;
using Tavra.Canvas;

namespace Client.UI;

/// <summary>
/// A countdown (or count-up) on a filled canvas image: the fill runs over <see cref="fltFinishTime"/>
/// seconds, and an optional text shows the whole seconds left. A finish time of 0 or less ends in
/// its first frame.
/// </summary>
public sealed class CImageMask : Component, IUpdateControl, IScale
{
    public CImage? imageTarget;
    public float fltFinishTime = 1;
    public bool blIngoreTimeScale = true;
    public bool blIsDec = true;
    public CText? timeText;
    public float flNowTime;
    public bool blIsPlaying;
    public float fltEnd = 1;
    public string m_strRefreshEvent = "";
    public string m_className = "";
    [TemplateField] private Vector3 _vec3OriginScale = Vector3.One;

    public string refreshEvent { get => m_strRefreshEvent; set => m_strRefreshEvent = value ?? ""; }
    public string className { get => m_className; set => m_className = value ?? ""; }
    public Vector3 Vec3OriginScale { get => _vec3OriginScale; set => _vec3OriginScale = value; }

    public void StartFill(float duration, float from)
    {
        if (from > fltEnd) return;
        fltFinishTime = duration;
        blIsPlaying = true;
        flNowTime = duration * from;
    }

    public void PauseFill() => blIsPlaying = false;

    public void ResumeFill() => blIsPlaying = true;

    public void StopFill()
    {
        flNowTime = 0;
        blIsPlaying = false;
        fltEnd = 1;
        if (imageTarget.IsAlive()) imageTarget!.FillAmount = 1;
    }

    public bool SetScale(bool active) => CUITool.SetScale(active, Transform, Vec3OriginScale);

    public void HandleChangeScale() => Transform.LocalScale = Vec3OriginScale;

    public void SetActive(bool active)
    {
        if (active && !Owner.Active) Owner.Active = true;
        SetScale(active);
    }

    public void SetGameObjectActive(bool active) => Owner.Active = active;

    protected override void OnFrame()
    {
        if (!blIsPlaying) return;
        if (!imageTarget.IsAlive() || imageTarget!.Kind != ImageKind.Filled)
        {
            blIsPlaying = false;
            return;
        }
        flNowTime += blIngoreTimeScale ? CTimer.RealDelta : Time.Delta;
        float fill = FillAt(blIsDec, fltFinishTime, flNowTime, fltEnd);
        imageTarget.FillAmount = fill;
        bool ended = FillEnded(blIsDec, imageTarget.FillAmount, fill, fltEnd);
        if (ended) blIsPlaying = false;
        if (timeText.IsAlive()) timeText!.text = ended ? "" : SecondsLeft(fltFinishTime, flNowTime);
    }

    /// <summary>The fill after <paramref name="now"/> of <paramref name="finish"/> seconds: down from
    /// <paramref name="end"/> to 0, or up to it; a finish of 0 or less jumps to the last fill.</summary>
    internal static float FillAt(bool decreasing, float finish, float now, float end) =>
        decreasing ? (finish <= 0 ? 0 : end - now / finish) : (finish <= 0 ? end : now / finish);

    /// <summary>A countdown ends at the empty fill the target shows (<paramref name="shown"/>, after its
    /// clamping); a count-up once the fill asked for reaches the end.</summary>
    internal static bool FillEnded(bool decreasing, float shown, float fill, float end) =>
        decreasing ? shown <= 0 : fill >= end;

    /// <summary>Whole seconds left, halves to the even number.</summary>
    internal static string SecondsLeft(float finish, float now) =>
        MathF.Round(finish - now, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture);
}
