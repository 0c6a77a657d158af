namespace Tavra.Widgets;

/// <summary>
/// Flips the sprite on its object through the atlas pictures whose names start with
/// <see cref="NamePrefix"/> (in name order), <see cref="FramesPerSecond"/> a second. Past the last
/// picture it returns to the first and keeps playing only when it loops.
/// </summary>
public class FrameAnimation : Component, IRefreshNamed
{
    private readonly List<string> frames = new();
    private string prefix = "";
    private float elapsed;

    public virtual string RefreshEvent { get; set; } = "";
    public virtual string ClassName { get; set; } = "";

    public int FramesPerSecond { get; set; } = 30;
    public bool Loop { get; set; } = true;

    /// <summary>True while it plays; a non-looping animation stops when it wraps.</summary>
    public bool IsPlaying { get; set; } = true;

    public int FrameIndex { get; private set; }

    public string NamePrefix
    {
        get => prefix;
        set
        {
            prefix = value ?? "";
            RebuildFrames();
        }
    }

    /// <summary>The picture names played, in order; rebuilt from the atlas when the prefix is set.</summary>
    public IReadOnlyList<string> Frames => frames;

    /// <summary>Plays these pictures instead of those found by prefix.</summary>
    public void SetFrames(IEnumerable<string> names)
    {
        frames.Clear();
        frames.AddRange(names);
        FrameIndex = 0;
    }

    public void Play()
    {
        FrameIndex = 0;
        elapsed = 0;
        IsPlaying = true;
        Show();
    }

    public void RebuildFrames()
    {
        frames.Clear();
        if (Owner?.Get<WidgetSprite>()?.Atlas is { } atlas)
            frames.AddRange(atlas.SpriteNames.Where(n => n.StartsWith(prefix, StringComparison.Ordinal)).OrderBy(n => n, StringComparer.Ordinal));
        FrameIndex = 0;
    }

    protected override void Start()
    {
        if (frames.Count == 0) RebuildFrames();
        Show();
    }

    protected override void OnFrame()
    {
        if (!IsPlaying || frames.Count == 0 || FramesPerSecond <= 0) return;
        elapsed += Time.Delta;
        float step = 1f / FramesPerSecond;
        while (elapsed >= step && IsPlaying)
        {
            elapsed -= step;
            FrameIndex++;
            if (FrameIndex >= frames.Count)
            {
                FrameIndex = 0;
                IsPlaying = Loop;
                if (!Loop) OnWrapped();
            }
            Show();
        }
    }

    /// <summary>Runs when a non-looping animation passes its last picture and stops.</summary>
    protected virtual void OnWrapped() { }

    private void Show()
    {
        if (frames.Count > 0 && Owner.Get<WidgetSprite>() is { } sprite) sprite.SpriteName = frames[FrameIndex];
    }
}
