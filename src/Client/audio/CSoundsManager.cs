using System.Globalization;
using Client.Core;
using Client.Resources;
using Client.UI;
using Tavra;

namespace Client.Audio;

/// <summary>
/// Plays every sound of the game, music and effects alike, as pooled instances of sound assets (a
/// template with a <see cref="SoundPlayer"/>) asked of the source pool by name. Single sounds (music)
/// are registered by name, multi sounds (effects, any number at once) by their player's instance id.
/// It holds the master, music and sound volumes, which scripts set at run time.
/// </summary>
public sealed class CSoundsManager : Component, IWorkService, IUISoundPlayer
{
    public const string SoundTag = "wav";

    public static CSoundsManager? g_instance;
    private static Scene? _instanceWorld;

    public static float volume = 1f;
    public static float music_volume = 1f;
    public static float sound_volume = 1f;

    public readonly Dictionary<string, SoundPlayer> dicSingleAudio = new(StringComparer.Ordinal);
    public readonly Dictionary<int, SoundPlayer> dicMultiAudio = new();

    /// <summary>Kept for the scripts; the manager itself never reads it.</summary>
    public float recoverRate = 900f;

    private readonly List<SoundPlayer> _toStop = [];
    private readonly EVENT_ASSET_LOAD_CALL_BACK _multiCallBack;
    private readonly EVENT_ASSET_LOAD_CALL_BACK _singleCallBack;

    public CSoundsManager()
    {
        _multiCallBack = multiSoundCallBack;
        _singleCallBack = singleSoundCallBack;
    }

    /// <summary>The source pool of this start (each start's module set-up makes a new one); null before it.</summary>
    private static CSourcePool? _sourcePool => CModuleManager.getInstance()?.SourcePool;

    /// <summary>The manager, made under the root object when there is none (again after a restart destroyed it).</summary>
    public static CSoundsManager getInstance()
    {
        // A fresh engine forgets its objects without destroying them: look again.
        if (g_instance.IsAlive() && ReferenceEquals(_instanceWorld, Scenes.Kept)) return g_instance!;
        g_instance = null;
        var obj = new SceneObject(nameof(CSoundsManager));
        var manager = obj.Add<CSoundsManager>();
        CRoot.AddChild(obj);
        if (!CRoot.RootGameObject.IsAlive()) obj.KeepAcrossSceneLoads();
        return manager;
    }

    protected override void Awake()
    {
        if (g_instance == null)
        {
            g_instance = this;
            _instanceWorld = Scenes.Kept;
        }
        UIServices.Sound = this;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(g_instance, this)) g_instance = null;
        if (ReferenceEquals(UIServices.Sound, this)) UIServices.Sound = null;
    }

    /// <summary>The category volume times the master volume; 1 for a type that is neither.</summary>
    public static float getVolume(SoundPlayer.SoundType sType) => sType switch
    {
        SoundPlayer.SoundType.MUSIC => music_volume * volume,
        SoundPlayer.SoundType.SOUND => sound_volume * volume,
        _ => 1f,
    };

    /// <summary>Plays the sound as a multi sound at the default volume (the UI's click sounds).</summary>
    public void playSound(string name, int releaseLevel) =>
        _sourcePool?.GetAsync(name, name, SoundTag, _multiCallBack, 0, null, releaseLevel, false);

    /// <summary>The same at a start volume in percent (truncated; 0 is the default volume).</summary>
    public void playSound(string name, float startVolume, int releaseLevel)
    {
        if (string.IsNullOrEmpty(name)) return;
        _sourcePool?.GetAsync(name, name, SoundTag, _multiCallBack, Percent(startVolume), null, releaseLevel, false);
    }

    /// <summary>Plays the registered single sound again at the music volume, else asks for one.</summary>
    public void playSingleSound(string name, int releaseLevel)
    {
        if (dicSingleAudio.TryGetValue(name, out var player) && player.IsAlive())
        {
            player.setVolume(music_volume);
            player.play();
            return;
        }
        _sourcePool?.GetAsync(name, name, SoundTag, _singleCallBack, 0, null, releaseLevel, false);
    }

    /// <summary>The same at a start volume in percent, on both paths (truncated; 0 is the music volume).</summary>
    public void playSingleSound(string name, float startVolume, int releaseLevel)
    {
        int percent = Percent(startVolume);
        if (dicSingleAudio.TryGetValue(name, out var player) && player.IsAlive())
        {
            player.setVolume(percent != 0 ? percent * 0.01f : music_volume);
            player.play();
            return;
        }
        _sourcePool?.GetAsync(name, name, SoundTag, _singleCallBack, percent, null, releaseLevel, false);
    }

    public void stopSingleSound(string name)
    {
        if (!dicSingleAudio.TryGetValue(name, out var player)) return;
        if (player.IsAlive()) player.stop();
        else dicSingleAudio.Remove(name);
    }

    /// <summary>Sounds played from now on take it; those playing keep theirs.</summary>
    public void setSoundVolume(float value) => sound_volume = value;

    /// <summary>Only for a registered single sound: the music volume and that player's volume.</summary>
    public void setMusicVolume(string strSoundName, float value)
    {
        if (!dicSingleAudio.TryGetValue(strSoundName, out var player)) return;
        music_volume = value;
        if (player.IsAlive()) player.setVolume(value);
    }

    public void setOneSingleSoundVolume(string strSoundName, float value)
    {
        if (dicSingleAudio.TryGetValue(strSoundName, out var player) && player.IsAlive()) player.setVolume(value);
    }

    public void setAllMultiSoundVolume(float value)
    {
        sound_volume = value;
        foreach (var player in dicMultiAudio.Values)
            if (player.IsAlive()) player.setVolume(value);
    }

    /// <summary>Stops every multi sound of that name (collected first, since stopping changes the register).</summary>
    public void removeOneMultiSound(string strSoundName)
    {
        _toStop.Clear();
        foreach (var player in dicMultiAudio.Values)
            if (player.IsAlive() && player.Name == strSoundName) _toStop.Add(player);
        foreach (var player in _toStop) player.stop();
        _toStop.Clear();
    }

    /// <summary>Called by every player that stops: out of its register (only the entry that maps to it), back to the pool.</summary>
    public static void stopSond(SoundPlayer soundPlayer)
    {
        if (g_instance is { } manager)
        {
            int id = soundPlayer.InstanceId;
            if (manager.dicMultiAudio.TryGetValue(id, out var multi) && ReferenceEquals(multi, soundPlayer)) manager.dicMultiAudio.Remove(id);
            else if (soundPlayer.single && soundPlayer.Owner.IsAlive() && manager.dicSingleAudio.TryGetValue(soundPlayer.Name, out var one)
                && ReferenceEquals(one, soundPlayer))
                manager.dicSingleAudio.Remove(soundPlayer.Name);
        }
        if (soundPlayer.Owner.IsAlive()) _sourcePool?.Add(soundPlayer.Owner);
    }

    public void multiSoundCallBack(object? data, int param, object? param1)
    {
        if (Delivered(data) is not { } player) return;
        CheckMulti(player);
        dicMultiAudio[player.InstanceId] = player;
        player.single = false;
        player.setVolume(param != 0 ? param * 0.01f : sound_volume);
        player.play();
    }

    public void singleSoundCallBack(object? data, int param, object? param1)
    {
        if (Delivered(data) is not { } player) return;
        CheckMulti(player);
        float startVolume = param != 0 ? param * 0.01f : music_volume;
        string name = player.Name;
        if (dicSingleAudio.TryGetValue(name, out var registered) && registered.IsAlive() && !ReferenceEquals(registered, player))
        {
            // Two requests for one name before the first delivery: one player is enough, and it must
            // stay the one the name stops. The extra instance goes back; the registered one plays again.
            _sourcePool?.Add(player.Owner);
            registered.setVolume(startVolume);
            registered.play();
            return;
        }
        dicSingleAudio[name] = player;
        player.single = true;
        player.setVolume(startVolume);
        player.play();
    }

    // The delivered object's player when it has one with a clip; anything else goes back to the pool.
    private static SoundPlayer? Delivered(object? data)
    {
        if (data is not SceneObject obj) return null;
        var player = obj.Get<SoundPlayer>();
        if (player != null && player.audioSource.IsAlive() && player.audioSource!.Clip != null) return player;
        _sourcePool?.Add(obj);
        return null;
    }

    private void CheckMulti(SoundPlayer player)
    {
        if (dicMultiAudio.ContainsKey(player.InstanceId))
            DebugConsole.LogError(string.Format(CultureInfo.InvariantCulture, "multiSoundCallBack have sound = {0}", player.Name), 2);
    }

    // The request's integer parameter carries a start volume as a whole percentage.
    private static int Percent(float startVolume) => float.IsFinite(startVolume) ? (int)Math.Clamp(startVolume, int.MinValue, int.MaxValue) : 0;
}
