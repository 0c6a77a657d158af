/*
 * Draws a straight beam on the line renderers at and below its owner. A caller sets the ends with
 * setChain; BaseEffect.Run then drives the rest: onEffectPlay rewinds the moving end, onUpdate
 * advances it by the share of running time gone, and onEffectEnd starts the head effect through
 * CEfxManager.
 */
using Tavra;

namespace Client.Effects;

/// <summary>
/// A straight beam that grows from a source point to a target over its running time, its texture
/// repeating <see cref="scale_param"/> times a world unit, and that ends by creating its head effect at
/// the target.
/// </summary>
public sealed class Efx_Chain : BaseEffect
{
    public const string ChainName = "Chain";

    public string head_efx = "";
    public float scale_param = 0.5f;
    public LineRenderer[]? lineSet;
    public Vector3 target_pos = new(0, 0, 10);
    public Vector3 source_pos;
    public Vector3 current_pos;

    protected override void Awake() => NameEffect = ChainName;

    protected override void Start()
    {
        if (lineSet is null || lineSet.Length == 0) onInit();
    }

    public override void onInit()
    {
        lineSet = Owner.GetAllInChildren<LineRenderer>(includeInactive: true).ToArray();
        foreach (var line in lineSet) line.UseWorldSpace = true;
    }

    public float getDistance => Vector3.Distance(source_pos, current_pos);

    /// <summary>
    /// Leaves the clocks of BaseEffect alone: it redraws the line at once, but the growth starts
    /// over only when play() runs.
    /// </summary>
    public void setChain(Vector3 from, Vector3 to, string? headPoint, float dur)
    {
        head_efx = headPoint ?? "";
        target_pos = to;
        source_pos = current_pos = from;
        duration = dur;
        onEffectPlay();
    }

    public override void onEffectPlay()
    {
        current_pos = source_pos;
        SetLines(target_pos);
    }

    public override void onUpdate()
    {
        // With 2 s to run and 0.5 s gone, p is 0.25: a target 10 units off puts the end at 2.5,
        // and a scale_param of 0.5 gives 1.25 repeats.
        float p = DurationRate;
        current_pos = source_pos + (target_pos - source_pos) * p;
        SetLines(current_pos);
        if (lineSet is null) return;
        var scale = new Vector2(getDistance * scale_param, 1);
        foreach (var line in lineSet)
            if (line.IsAlive()) line.Material.SetTextureScale(Material.MainTextureProperty, scale);
    }

    /// <summary>
    /// Run comes here only in Once mode; a loop restarts through play() and stop() skips this hook,
    /// so neither creates the head effect.
    /// </summary>
    public override void onEffectEnd()
    {
        if (!string.IsNullOrEmpty(head_efx)) CEfxManager.getInstance().createAndPlay(head_efx, target_pos, Vector3.Zero, 1f, null);
    }

    private void SetLines(Vector3 end)
    {
        if (lineSet is null) return;
        foreach (var line in lineSet)
        {
            if (!line.IsAlive()) continue;
            if (line.PositionCount < 2) line.PositionCount = 2;
            line.SetPosition(0, source_pos);
            line.SetPosition(1, end);
        }
    }
}
