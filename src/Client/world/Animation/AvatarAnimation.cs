/*
 * Turns a requested action name into a running clip node and carries it to its end. Set-up fills
 * the name and tag maps and attaches a player; play starts a node at once, while playQueue only
 * lists nodes that later ticks start. Both ways meet in startClip, which prefers the state machine
 * over the clip list when both are set. Each onUpdate then ticks the current node, reports its end
 * once, and moves on to the queue. A second clock, the poxy fields, drives the clip's pose in real
 * time for nodes that ignore the time scale.
 */
using Client.Core;
using Client.Resources;
using Client.Script;
using Tavra;

namespace Client.World;

/// <summary>
/// Plays an avatar's actions: finds a clip node by full name or tag ("1001_idle" has the tag "idle"),
/// starts its clip on the model's clip-list player or state-machine player, keeps the node's clock (whose
/// events reach the main script), queues actions one after another and reports each action's end to its
/// callback and, by a message the caller names, to the scripts. The avatar ticks it once a physics step.
/// </summary>
[TemplateData]
public sealed class AvatarAnimation
{
    public const string CheckJoyFinishEvent = "MAIN_EVENT_ANIMATION_CHECK_JOY_FINISH";
    public const string AnimPackageTag = "anim";

    public bool IsActive = true;
    [NotInTemplate] public ClipListPlayer? m_Animation;
    public List<AnimationClipNode> lstAniamtion = new();
    [NotInTemplate] public bool m_isUseAnimaPackage;
    public string name_animaPackage = "";
    private readonly Dictionary<string, AnimationClipNode> m_dicAnimation = new();
    private readonly Dictionary<string, AnimationClipNode> m_dicTagAnimation = new();
    /// <summary>
    /// Set by createMapping and cleared by release; while it is false, reset clears nothing but the
    /// playing clip name.
    /// </summary>
    private bool _mapped;
    private AnimationClipNode? m_curAnimation;
    /// <summary>
    /// Gates updateAnimation. It stays true while a queue waits for a player, and drops once the
    /// current node is over and the queue is empty.
    /// </summary>
    private bool m_bIsPlaying;
    private bool m_bIsPause;
    /// <summary>
    /// Belongs to the current action. It is set to null before it is invoked, so one play calls it
    /// back at most once.
    /// </summary>
    private EVENT_ELEMENT? m_callBack;
    /// <summary>
    /// Nodes still to be started, in order; the first leaves the list once its clip has been
    /// started.
    /// </summary>
    private readonly List<AnimationClipNode> m_playList = new();
    // A play asked for before the model had a player is queued; its callback waits with its node.
    private AnimationClipNode? _queuedCallbackNode;
    private EVENT_ELEMENT? _queuedCallback;
    [NotInTemplate] public object? entity;
    /// <summary>
    /// Blocks new play and queue requests only: the running action and nodes already queued go on.
    /// </summary>
    private bool m_lockAnimation;
    private string _strFinishEvent = "";
    public bool sendCheckJoyMoveEvent;
    public float animationSendEventTime = 0.4f;
    private StateMachinePlayer? _animator;
    /// <summary>
    /// The name last sent to the state machine; startClip compares against it to leave a running
    /// loop alone.
    /// </summary>
    public string StrPlayingClipName = "";
    public float FlCrossTime = 0.1f;
    private Dictionary<string, PoseClip>? _dicAnimationClip;
    /// <summary>
    /// State of the real-time driver, set by StartPoxy and dropped by ClearPoxy. It moves the
    /// clip's pose only; the node's own clock, which fires events and ends the action, runs
    /// separately.
    /// </summary>
    private bool mPoxy_isPlaying;
    private float mPoxy_progressTime;
    private bool mPoxy_inReversePlaying;
    private ClipState? mPoxy_currState;
    private float mPoxy_realLenght = 1f;
    private double _poxyLastRealTick = double.NaN;
    [NotInTemplate] public SceneObject? avatar;
    // Uses of the animation package this player took from the resource counter, given back on release.
    private int _packageUses;

    [NotInTemplate] public ClipListPlayer? Aniamtor { get => m_Animation; set => m_Animation = value; }
    [NotInTemplate] public AnimationClipNode? CurrentAnimation => m_curAnimation;
    [NotInTemplate] public bool IsPlaying => m_bIsPlaying;
    [NotInTemplate] public bool lockAnimation { get => m_lockAnimation; set => m_lockAnimation = value; }
    [NotInTemplate] public StateMachinePlayer? Animator => _animator;

    private bool HasPlayer => m_Animation.IsAlive() || _animator.IsAlive();

    // ---- set-up ---------------------------------------------------------------------------------

    public void onAwake()
    {
        if (lstAniamtion is { Count: > 0 }) createMapping();
    }

    /// <summary>
    /// Needed after nodes are added, since play looks only in the maps. The rebuild drops aliases
    /// made by changeTagMapping.
    /// </summary>
    public void resetMapping() => createMapping();

    /// <summary>Maps every named node under its full name and its tag (the text after the last "_"; a name
    /// without one, or starting with its only one, drops its first character). A tag taken stays.</summary>
    public void createMapping()
    {
        m_dicAnimation.Clear();
        m_dicTagAnimation.Clear();
        _mapped = true;
        if (lstAniamtion is null) return;
        foreach (var node in lstAniamtion)
        {
            // Of nodes with equal full names the first in the list is mapped and later ones are
            // skipped without a log.
            if (node is null || string.IsNullOrEmpty(node.name) || m_dicAnimation.ContainsKey(node.name)) continue;
            m_dicAnimation[node.name] = node;
            string tag = TagOf(node.name);
            // The node that loses its tag stays reachable by its full name.
            if (m_dicTagAnimation.ContainsKey(tag))
                DebugConsole.LogError("have same name tmpTagName = " + node.name);
            else m_dicTagAnimation[tag] = node;
        }
    }

    public static string TagOf(string name)
    {
        // "1001_idle" has its last "_" at 4 and gives "idle"; "_idle" (at 0) also gives "idle";
        // "idle" (at -1) gives "dle". The name must not be empty, or the slice from 1 throws.
        int at = name.LastIndexOf('_');
        return at <= 0 ? name[1..] : name[(at + 1)..];
    }

    public void changeTagMapping(string source, string target)
    {
        // Makes source a tag for the target's node, replacing what source pointed to; an unknown
        // target changes nothing. As play tries full names before tags, an alias equal to a mapped
        // full name does not redirect play.
        if (!m_dicTagAnimation.TryGetValue(target, out var node) && !m_dicAnimation.TryGetValue(target, out node)) return;
        m_dicTagAnimation[source] = node;
    }

    public AnimationClipNode addAnimationNode(string name)
    {
        foreach (var n in lstAniamtion)
            if (n.name == name) return n;
        // The node goes into the list only, so getAnimation finds it by full name but play does
        // not until the mapping is rebuilt. The length 1 holds until startClip reads the real
        // clip's length.
        var node = new AnimationClipNode(name, 1f);
        lstAniamtion.Add(node);
        return node;
    }

    public void clear()
    {
        m_dicAnimation.Clear();
        m_dicTagAnimation.Clear();
        lstAniamtion.Clear();
        m_curAnimation = null;
    }

    public void setAnimation(ClipListPlayer? component)
    {
        if (component is not null)
        {
            // The package's clips are merged before the player is switched off and on again. A
            // null component does not detach the present player; it only lets an animator without
            // states take its graph from the package, so SetAnimator has to come first.
            m_Animation = component;
            if (m_isUseAnimaPackage) loadAnimationPackage(component, name_animaPackage);
            refreshComponent();
        }
        else if (_animator.IsAlive() && m_isUseAnimaPackage && _animator!.Graph.States.Count == 0)
            loadAnimationPackage(null, name_animaPackage);
    }

    public void SetAnimator(StateMachinePlayer? animator)
    {
        _animator = animator;
        initAnimator();
    }

    /// <summary>The animator's clips by name, the first of equal names winning.</summary>
    public void initAnimator()
    {
        // With no animator or an empty graph the old clip table is kept; a graph taken from a
        // package later calls this again.
        if (_animator is null || _animator.Graph.States.Count == 0) return;
        (_dicAnimationClip ??= new()).Clear();
        foreach (var clip in _animator.Clips)
            _dicAnimationClip.TryAdd(clip.Name, clip);
    }

    private void refreshComponent()
    {
        if (m_Animation is null) return;
        m_Animation.Enabled = false;
        m_Animation.Enabled = true;
    }

    /// <summary>Merges the clips of a shared animation package (tag "anim") that the player lacks.</summary>
    public void loadAnimationPackage(ClipListPlayer? component, string packageName)
    {
        if (string.IsNullOrEmpty(packageName) || (component is null && _animator is null)) return;
        var counter = CModuleManager.getInstance()?.SourceCounter;
        var package = counter?.GetSync(packageName, packageName, AnimPackageTag);
        if (package is null)
        {
            DebugConsole.LogWarn("can not find AnimationPackage :" + packageName);
            return;
        }
        // Counted as soon as the package is obtained, even if nothing usable is found in it below,
        // so that release gives back one use for each one taken.
        _packageUses++;
        var packageObject = package as SceneObject ?? (package as Component)?.Owner;
        // The state machine wins over the clip list, and a graph that already has states is left
        // alone.
        if (_animator is not null)
        {
            var theirs = packageObject?.Get<StateMachinePlayer>();
            if (theirs is not null && _animator.Graph.States.Count == 0)
            {
                _animator.Graph = theirs.Graph;
                initAnimator();
            }
            return;
        }
        var clips = packageObject?.Get<ClipListPlayer>();
        if (clips is null)
        {
            DebugConsole.LogWarn("AnimationPackage :" + packageName + " not contain Animation Component");
            return;
        }
        // The component cannot be null here: the first check let a null through only with an
        // animator, and that branch has returned.
        foreach (var clip in clips.Clips)
            if (!component!.HasClip(clip.Name)) component.AddClip(clip, clip.Name);
    }

    public void setAnimationCullType(string type)
    {
        if (m_Animation is null) return;
        // TryParse also accepts numeric text, so IsDefined is needed to refuse numbers that match
        // no member.
        if (Enum.TryParse<ClipCulling>(type, ignoreCase: false, out var mode) && Enum.IsDefined(mode)) m_Animation.Culling = mode;
        else throw new ArgumentException("\"" + type + "\" is no culling mode");
    }

    public void setEntity(object? value) => entity = value;

    public void setLock(bool value) => m_lockAnimation = value;

    // ---- queries --------------------------------------------------------------------------------

    public AnimationClipNode? getAnimation(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        // Tags come before full names here, the reverse of play. The list scan after it catches
        // nodes added since the last mapping.
        if (m_dicTagAnimation.TryGetValue(name, out var node) || m_dicAnimation.TryGetValue(name, out node)) return node;
        foreach (var n in lstAniamtion)
            if (n.name == name) return n;
        return null;
    }

    public string getAnimationParam(string name) => getAnimation(name)?.m_animParam ?? "";

    public bool checkIfCurrentClip(string? name)
    {
        if (string.IsNullOrEmpty(name) || m_curAnimation is null) return false;
        // Both sides are compared by full name, so a tag and a full name of the current node both
        // match.
        return getAnimation(name)?.name == m_curAnimation.name;
    }

    public bool checkIfPlay(string? name)
    {
        if (string.IsNullOrEmpty(name) || m_curAnimation is null) return false;
        if (name == m_curAnimation.name && !m_curAnimation.IsOver) return true;
        return m_dicTagAnimation.TryGetValue(name, out var tagged) && !tagged.IsOver;
    }

    public bool check_clip(string clipName)
    {
        // The animator is asked through the table built by initAnimator; without that table the
        // answer is false.
        if (_animator is not null) return _dicAnimationClip?.ContainsKey(clipName) == true;
        return m_Animation?.HasClip(clipName) == true;
    }

    public float getCurrentClipLength() => m_curAnimation?.getClipLength() ?? 0f;

    public AnimationClipEventNode? getCurrentClipEvent(string name) => m_curAnimation?.getClipEvent(name);

    public AnimationClipEventNode[]? getCurrentClipEvents(string type) => m_curAnimation?.getClipEvents(type);

    public string serializeAnimationNodeList()
    {
        var text = new System.Text.StringBuilder();
        // Parameter sets contain ";" themselves: "efx_null;1" and "0.25;0" come out as
        // "efx_null;1;0.25;0;", with nothing to mark where one event ends.
        foreach (var node in lstAniamtion)
            foreach (var e in node.m_lstClipEvent)
                text.Append(e.m_strParamSet).Append(';');
        return text.ToString();
    }

    // ---- playing --------------------------------------------------------------------------------

    public void play(string name)
    {
        // Cleared so that a message stored for an earlier action is not sent at the end of this
        // one.
        _strFinishEvent = "";
        play(name, true, null);
    }

    public void play(string name, string finishEvent)
    {
        // Stored before the play, because a name without a node sends it from inside that call.
        _strFinishEvent = finishEvent ?? "";
        play(name, true, null);
    }

    public void play(string name, bool activeEvent) => play(name, activeEvent, null);

    public void play(string name, bool activeEvent, EVENT_ELEMENT? callback)
    {
        if (m_lockAnimation) return;
        if (!HasPlayer)
        {
            // Without a player nothing can start, so the request becomes a queue that the ticks
            // begin once a player is there. The text is split at ";", and known names replace what
            // was queued before.
            playQueueParse(name);
            // Keep the callback for the node that waits in the queue, so the caller still hears the end.
            if (m_playList.Count > 0 && callback is not null)
            {
                _queuedCallbackNode = m_playList[0];
                _queuedCallback = callback;
            }
            return;
        }
        // An unknown name is answered at once, the callback with null instead of the entity and
        // then the finish message, so a caller that waits for the end is not left waiting. The
        // current action goes on untouched.
        if (!m_dicAnimation.TryGetValue(name, out var node) && !m_dicTagAnimation.TryGetValue(name, out node))
        {
            callback?.Invoke(null);
            SendFinishEvent();
            DebugConsole.LogWarn("Count not found the Animation Node " + name + " ");
            return;
        }
        m_bIsPause = false;
        // An action cut short gets its clock and event flags cleared, and its callback is replaced
        // below without being called.
        if (m_curAnimation is { IsOver: false }) m_curAnimation.reset();
        m_curAnimation = node;
        m_playList.Clear();
        _queuedCallbackNode = null;
        _queuedCallback = null;
        node.activeEvent = activeEvent;
        node.reset();
        // Has to be set before startClip, which may call it back at once for a missing clip.
        m_callBack = callback;
        // The name goes on as the caller wrote it, tag or full name, and serves as the state name
        // on the state machine; the clip list uses the node's clip name instead.
        startClip(name);
    }

    /// <summary>
    /// Does the same as playQueueParse: the queue is filled before it returns, and the clips start
    /// on later ticks.
    /// </summary>
    public void playAsyn(string text) => playQueueParse(text);

    public void playQueueParse(string text)
    {
        if (m_lockAnimation || text is null) return;
        playQueue(text.Split(';', StringSplitOptions.RemoveEmptyEntries));
    }

    public void playQueue(string[]? names)
    {
        if (names is null || m_lockAnimation) return;
        m_playList.Clear();
        foreach (var name in names)
        {
            var node = getAnimation(name);
            if (node is null) DebugConsole.LogWarn("Count not found the Animation: " + name);
            else m_playList.Add(node);
        }
        // When no name is known the old queue is gone, but the current action keeps running.
        if (m_playList.Count == 0) return;
        if (m_curAnimation is null)
        {
            // The first node is made current but marked as over, while it also stays in the queue.
            // The next tick therefore sees a finished node and starts the queue in the usual way.
            m_curAnimation = m_playList[0];
            m_curAnimation.reset();
            m_curAnimation.m_bIsOver = true;
        }
        else if (m_curAnimation.wrapMode == WrapMode.Loop) stopAnimation();
        // Must follow stopAnimation, which clears the flag. A loop is stopped because it would
        // never become over and let the queue in; any other action plays to its end first.
        m_bIsPlaying = true;
    }

    /// <summary>The next queued node becomes current and starts its clip under its clip name's last part.</summary>
    private bool checkPlayingList()
    {
        if (m_playList.Count == 0) return false;
        if (m_curAnimation is { IsOver: false }) m_curAnimation.reset();
        var next = m_playList[0];
        m_curAnimation = next;
        next.reset();
        if (ReferenceEquals(next, _queuedCallbackNode))
        {
            m_callBack = _queuedCallback;
            _queuedCallbackNode = null;
            _queuedCallback = null;
        }
        string clip = next.clipName;
        // Clip name "1001_run" asks for "run"; without "_" the index is -1, so the slice starts at
        // 0 and takes the whole name.
        startClip(clip[(clip.LastIndexOf('_') + 1)..]);
        m_playList.RemoveAt(0);
        return true;
    }

    private void startClip(string requested)
    {
        var node = m_curAnimation!;
        try
        {
            if (_animator is not null)
            {
                EarlyCallbackForMissingClip(node);
                m_bIsPlaying = true;
                // A loop already running under this name goes on without a new cross-fade; only
                // the node's clock was restarted by the caller.
                if (requested == StrPlayingClipName && node.wrapMode == WrapMode.Loop) return;
                _animator.CrossFade(requested, FlCrossTime);
                _animator.Speed = node.m_AnimSpeed;
                StrPlayingClipName = requested;
                node.m_fLength = _dicAnimationClip![node.clipName].Length;
                // Must follow the length and speed: a clip of 2 s at speed 0.5 gives (1 / 0.5) * 2
                // = 4 s, the duration that play fractions are measured against.
                node.init();
                return;
            }
            if (node.clipName == AnimationClipNode.NoClip)
            {
                m_bIsPlaying = true;
                // No clip to read a length from, so the node's own m_fLength sets how long the
                // action lasts.
                node.init();
                return;
            }
            EarlyCallbackForMissingClip(node);
            var state = m_Animation![node.clipName];
            if (state is null)
            {
                DebugConsole.LogWarn("Animation could not have clip " + node.clipName);
                return;
            }
            node.m_fLength = state.Length;
            node.init();
            state.WrapMode = node.wrapMode;
            // A one-shot clip is set back to the smallest positive time; a loop goes on from the
            // time its state holds.
            if (node.wrapMode != WrapMode.Loop) state.Time = float.Epsilon;
            state.Speed = node.m_AnimSpeed;
            m_bIsPlaying = true;
            // The first two modes go through StartPoxy, which adds the real-time driver for a node
            // that ignores the time scale; the default plays on the player alone.
            switch (node.crossMode)
            {
                case CrossMode.DIRECT:
                    poxyAnimationPlay(m_Animation, node.clipName, node.getClipLength(), node.m_ingoreTimeScale);
                    break;
                case CrossMode.CROSSFABE:
                    poxyAnimationCrossFade(m_Animation, node.clipName, node.getClipLength(), node.m_FadeFactor, node.m_ingoreTimeScale);
                    break;
                default:
                    m_Animation.Play(node.clipName);
                    break;
            }
        }
        catch (Exception e)
        {
            // Failures are logged and not rethrown, so play and the tick continue after a clip
            // that could not start.
            DebugConsole.LogError("Not find Animation avatar = " + (avatar?.Name ?? "") + " clip = " + requested + " (" + e.Message + ")");
        }
    }

    // A node whose clip is missing calls its caller back at once; it then counts as answered, so the end of
    // the node does not call back a second time.
    private void EarlyCallbackForMissingClip(AnimationClipNode node)
    {
        if (check_clip(node.clipName) || m_callBack is null) return;
        var callback = m_callBack;
        // Cleared before the call, because the callback may start another play that stores its own
        // callback.
        m_callBack = null;
        callback(entity);
    }

    public void stopAnimation()
    {
        if (m_curAnimation is not null)
        {
            m_curAnimation.stop();
            ClearPoxy();
        }
        // The callback is dropped without being called. The current node stays set but over, and
        // the queue is kept, so a playQueue after this picks up on the next tick.
        m_bIsPlaying = false;
        m_callBack = null;
    }

    public void pauseAnimation()
    {
        if (m_curAnimation is null || m_curAnimation.IsOver) return;
        // The flag makes updateAnimation skip the node, which freezes its clock and events; a new
        // play clears it.
        m_bIsPause = true;
        m_Animation?.Stop();
        ClearPoxy();
    }

    public void continueAnimation()
    {
        if (m_curAnimation is null || !m_bIsPause || m_curAnimation.IsOver) return;
        m_bIsPause = false;
        m_Animation?.Play(m_curAnimation.name);
    }

    public void pauseAnimationTime(string name, float time)
    {
        var node = getAnimation(name);
        // The state is looked up under the node's full name, not its clip name, and nothing
        // happens when there is none. The time is set before playing and sampling, and the state
        // is disabled last to hold that pose.
        if (node is null || m_Animation?[node.name] is not { } state) return;
        state.Time = time;
        m_Animation.Play(node.name);
        m_Animation.Sample();
        state.Enabled = false;
    }

    public void setAnimationSpeed(string name, float speed)
    {
        var node = getAnimation(name);
        if (node is null) return;
        if (m_Animation?[node.name] is { } state) state.Speed = speed;
        // The time already played is kept while the duration changes: 0.4 s into a 1 s action is
        // fraction 0.4, and at doubled speed the duration is 0.5 s, so it becomes 0.8 and events
        // in between fall due together.
        node.setAnimationSpeed(speed);
    }

    public void setCurrentAnimationCallBack(EVENT_ELEMENT? callback)
    {
        // Null cannot remove a callback, and an action that is over takes none, since its end
        // would no longer call it.
        if (callback is not null && m_curAnimation is { IsOver: false }) m_callBack = callback;
    }

    /// <summary>
    /// Halts the ticking without ending the node or dropping its callback; a play or queue that
    /// starts sets the flag again.
    /// </summary>
    public void setInvalid() => m_bIsPlaying = false;

    public void stopCallAllEvent()
    {
        if (m_curAnimation is null) return;
        // Must precede stop, which clears the triggered flags: the other way round, events already
        // sent would be sent again.
        m_curAnimation.callAllEvent(entity);
        m_curAnimation.stop();
    }

    // ---- the unscaled-time driver ---------------------------------------------------------------

    public void poxyAnimationPlay(ClipListPlayer component, string clipName, float length, bool unscaled) =>
        StartPoxy(component, clipName, length, unscaled, fade: -1f);

    public void poxyAnimationCrossFade(ClipListPlayer component, string clipName, float length, float fadeTime, bool unscaled) =>
        StartPoxy(component, clipName, length, unscaled, fadeTime);

    /// <summary>
    /// Ends the driver whatever clip it is running.
    /// </summary>
    public void poxyAnimationStop(ClipListPlayer component, string clipName) => ClearPoxy();

    private void StartPoxy(ClipListPlayer component, string clipName, float length, bool unscaled, float fade)
    {
        // A negative fade means a plain Play, zero or more a cross-fade. With scaled time the
        // player advances the clip itself and no driver is set up.
        if (!unscaled)
        {
            if (fade < 0) component.Play(clipName);
            else component.CrossFade(clipName, fade);
            return;
        }
        var state = component[clipName];
        mPoxy_currState = state;
        if (state is null) return;
        if (fade < 0) component.Play(clipName);
        else component.CrossFade(clipName, fade);
        mPoxy_progressTime = 0f;
        mPoxy_inReversePlaying = false;
        // This is the duration with the speed already counted in, so the driver's fraction reaches
        // 1 at the same length the node's clock uses.
        mPoxy_realLenght = length;
        mPoxy_isPlaying = true;
        _poxyLastRealTick = Time.RealSinceStart;
    }

    private void ClearPoxy()
    {
        mPoxy_progressTime = 0f;
        mPoxy_isPlaying = false;
        mPoxy_inReversePlaying = false;
        mPoxy_currState = null;
        mPoxy_realLenght = 1f;
        _poxyLastRealTick = double.NaN;
    }

    // Runs on the real time since its last tick: several physics steps in one frame share that frame's
    // real time instead of each adding all of it.
    private void updatePoxy()
    {
        if (!mPoxy_isPlaying || mPoxy_currState is null || m_Animation is null) return;
        double now = Time.RealSinceStart;
        mPoxy_progressTime += (float)Math.Clamp(double.IsNaN(_poxyLastRealTick) ? CTimer.RealDelta : now - _poxyLastRealTick, 0.0, 1.0);
        _poxyLastRealTick = now;
        float t = mPoxy_progressTime / mPoxy_realLenght;
        // At 0.5 s of a 2 s length t is 0.25, or 0.75 when running backwards. Sample follows so
        // that the time just written shows in the pose.
        mPoxy_currState.NormalizedTime = mPoxy_inReversePlaying ? 1f - t : t;
        m_Animation.Sample();
        if (mPoxy_progressTime < mPoxy_realLenght) return;
        // At the end a loop restarts from 0, dropping any overshoot; ping-pong also turns its
        // direction; ClampForever stays driven with t rising past 1; any other mode ends the
        // driver.
        switch (mPoxy_currState.WrapMode)
        {
            case WrapMode.Loop: mPoxy_progressTime = 0f; break;
            case WrapMode.PingPong: mPoxy_progressTime = 0f; mPoxy_inReversePlaying = !mPoxy_inReversePlaying; break;
            case WrapMode.ClampForever: break;
            default: ClearPoxy(); break;
        }
    }

    // ---- ticking --------------------------------------------------------------------------------

    public void onUpdate()
    {
        // IsActive stops the node clock, events and queue, but not the real-time driver.
        if (IsActive) updateAnimation();
        updatePoxy();
    }

    private void updateAnimation()
    {
        if (!m_bIsPlaying) return;
        try
        {
            // The playing flag is kept here, so a queue filled early starts on the first tick that
            // has a player.
            if (!HasPlayer) return;
            if (m_curAnimation is null)
            {
                checkPlayingList();
                return;
            }
            if (m_curAnimation.IsOver)
            {
                // Reached a tick after the node was marked over: on tick n the fraction reaches 1
                // and the end is reported, on n+1 update marks it over, and on n+2 the next queued
                // node starts or playing stops.
                if (!checkPlayingList()) m_bIsPlaying = false;
                return;
            }
            if (m_bIsPause) return;
            var node = m_curAnimation;
            node.update(entity);
            if (sendCheckJoyMoveEvent && node.m_fTimePlay >= animationSendEventTime)
            {
                // Cleared before sending, so the message goes out once for each time the flag is
                // set, on the first tick whose play time has reached the threshold.
                sendCheckJoyMoveEvent = false;
                CMessageTranslator.getInstance().passToMainDirect(CheckJoyFinishEvent, entity);
            }
            // A one-shot node passes here again on the tick that marks it over, but callback and
            // message are already cleared, so nothing is reported twice. A loop likewise reports
            // only the end of its first round.
            if (node.animationRatio < 1f) return;
            // The finish message is read before the callback runs: a play the callback starts may store its
            // own message, which belongs to that new action.
            string finish = _strFinishEvent;
            _strFinishEvent = "";
            var callback = m_callBack;
            m_callBack = null;
            callback?.Invoke(entity);
            if (finish.Length > 0) CMessageTranslator.getInstance().passToMainDirect(finish, entity);
        }
        catch (Exception e)
        {
            // The playing flag is left as it was, so the next tick tries again. If the callback
            // threw, the finish message was already taken and is not sent.
            DebugConsole.LogError(entity is SceneObject or Component ? "animation of " + EntityName() + " failed" : "entity is null",
                2, "动作为空", "某个动作为空");
            DebugConsole.LogError(e.Message);
        }
    }

    private string EntityName() => entity switch
    {
        SceneObject o => o.Name,
        Component c => c.Owner.Name,
        _ => "",
    };

    private void SendFinishEvent()
    {
        if (_strFinishEvent.Length == 0) return;
        string finish = _strFinishEvent;
        // Cleared before sending, so a message stored by a play that the receiver starts is not
        // wiped.
        _strFinishEvent = "";
        CMessageTranslator.getInstance().passToMainDirect(finish, entity);
    }

    // ---- life -----------------------------------------------------------------------------------

    public void reset()
    {
        // Done even when unmapped, so that the next loop is cross-faded in again. Nodes and maps
        // stay, and the player can be used again at once.
        StrPlayingClipName = "";
        if (!_mapped) return;
        m_bIsPlaying = false;
        m_playList.Clear();
        m_curAnimation?.reset();
        m_curAnimation = null;
    }

    /// <summary>Forgets everything and gives back exactly the package uses this player took.</summary>
    public void release()
    {
        StrPlayingClipName = "";
        m_dicAnimation.Clear();
        m_dicTagAnimation.Clear();
        _mapped = false;
        lstAniamtion.Clear();
        entity = null;
        if (name_animaPackage.Length > 0)
        {
            var counter = CModuleManager.getInstance()?.SourceCounter;
            // Uses are given back under name_animaPackage, so it must still be the name they were
            // taken under. The count runs down to 0 even when there is no counter.
            for (; _packageUses > 0; _packageUses--) counter?.DelCounter(name_animaPackage);
            name_animaPackage = "";
        }
        _packageUses = 0;
    }
}
