/*
 * Checks how CSoundsManager loads, registers, mixes and parks sounds, against stub assets and a
 * captured audio output. A first play only requests its object, so a test steps frames until the
 * player shows up in dicMultiAudio (keyed by instance) or dicSingleAudio (keyed by name) and then
 * reads its state. A sound that is already registered or parked is available within the call, and
 * tests assert on it without stepping. The volumes are static and shared by the tests, so set-up
 * and Dispose both put them back to 1.
 */
using Client.Audio;
using Client.Core;
using Client.Resources;
using Client.Script;
using Client.Tests.Script;
using Client.Tests.Resources;
using Client.UI;
using Tavra;

namespace Client.Tests.Audio;

/// <summary>The sound manager over the source pool, with sound assets of the stub loader, on the stepped clock.</summary>
public sealed class SoundsManagerTests : IDisposable
{
    /// <summary>
    /// Supplies the stub loader, the object pool and the modules; its Pool is a different object
    /// once the modules are initialised again.
    /// </summary>
    private readonly ResourceFixture f = new();
    private readonly CSoundsManager m;
    private readonly Tavra.Tests.Audio.CaptureOutput capture;

    /// <summary>
    /// Registers the assets the tests name, then takes the manager. The click is a short one-shot
    /// effect and the music a one-second loop, so the first ends by itself and the second only when
    /// stopped.
    /// </summary>
    public SoundsManagerTests()
    {
        CSoundsManager.volume = CSoundsManager.music_volume = CSoundsManager.sound_volume = 1f;
        DebugConsole.msg_error = "";
        AddSound("wav_click", SoundPlayer.PlayerMode.ONCE, SoundPlayer.SoundType.SOUND, 0.1);
        AddSound("wav_music", SoundPlayer.PlayerMode.LOOP, SoundPlayer.SoundType.MUSIC, 1);
        AddSound("wav_Button_H", SoundPlayer.PlayerMode.ONCE, SoundPlayer.SoundType.SOUND, 0.05);
        // Two assets that cannot play: wav_plain has no SoundPlayer, and wav_noclip has one but no
        // audio source or clip.
        f.Stub.Add(GlobalPath.GetAssetPath("wav_plain", "wav"), new StubTemplate("wav_plain"));
        f.Stub.Add(GlobalPath.GetAssetPath("wav_noclip", "wav"), new StubTemplate("wav_noclip", o => o.Add<SoundPlayer>()));
        capture = Tavra.Tests.Audio.CaptureOutput.Install();
        m = CSoundsManager.getInstance();
    }

    /// <summary>
    /// xUnit builds a new instance of this class for each test, but static volumes outlive it, so a
    /// test that lowers them must not leave them so.
    /// </summary>
    public void Dispose()
    {
        CSoundsManager.volume = CSoundsManager.music_volume = CSoundsManager.sound_volume = 1f;
        f.Dispose();
        UIServices.Reset();
    }

    // A sound asset as the sample's: an audio source with a clip at level 1, and its player.
    private void AddSound(string name, SoundPlayer.PlayerMode mode, SoundPlayer.SoundType type, double seconds)
    {
        // Every sample is 1, so the peak of the captured mix equals the volume applied. A length
        // of 0.1 s gives 0.1 * 48000 = 4800 samples.
        var clip = AudioClip.FromSamples(name, Enumerable.Repeat(1f, (int)(seconds * 48_000)).ToArray(), 1, 48_000);
        f.Stub.Add(GlobalPath.GetAssetPath(name, "wav"), new StubTemplate(name, obj =>
        {
            // Kept inactive while it is put together, so the object becomes active only with its
            // clip, mode and type in place.
            obj.Active = false;
            var source = obj.Add<AudioSource>();
            source.Clip = clip;
            var player = obj.Add<SoundPlayer>();
            player.playerMode = mode;
            player.soundType = type;
            obj.Active = true;
        }));
    }

    private SoundPlayer Single(string name) => m.dicSingleAudio[name];

    /// <summary>
    /// The level from both places that scale a sound, its own source and the listener; reading the
    /// source alone would miss the listener's share.
    /// </summary>
    private static float Heard(SoundPlayer player) => player.audioSource!.Volume * AudioListener.Volume;

    /// <summary>
    /// Several players of one name can live side by side because the dictionary key is the player's
    /// InstanceId, not the sound's name.
    /// </summary>
    [Fact]
    public void The_same_effect_played_three_times_gives_three_multi_sounds_each_returned_when_it_ends()
    {
        for (int i = 0; i < 3; i++) m.playSound("wav_click", 1);
        f.FramesUntil(() => m.dicMultiAudio.Count == 3);
        Assert.All(m.dicMultiAudio, e => Assert.Equal(e.Key, e.Value.InstanceId));
        Assert.All(m.dicMultiAudio.Values, p => Assert.True(p.isPlay && !p.single));
        f.FramesUntil(() => m.dicMultiAudio.Count == 0, limit: 20);
        Assert.Equal(3, f.Pool.GetParkedCount("wav_click"));
        // Played again, they come from the pool: no new copy.
        m.playSound("wav_click", 1);
        // No frame is stepped since the call: a parked copy is delivered at once, which leaves 3 -
        // 1 = 2 in the pool.
        Assert.Single(m.dicMultiAudio);
        Assert.Equal(2, f.Pool.GetParkedCount("wav_click"));
    }

    /// <summary>
    /// Playing a registered name again must reuse its player: same object, no pending pool request
    /// and no further asset opened, which is why the stub's open count is noted before the second
    /// call.
    /// </summary>
    [Fact]
    public void A_registered_single_sound_restarts_on_its_player_at_the_music_volume_and_a_loop_never_returns_by_itself()
    {
        m.playSingleSound("wav_music", 1);
        f.FramesUntil(() => m.dicSingleAudio.ContainsKey("wav_music"));
        var player = Single("wav_music");
        Assert.True(player.single);
        f.Frames(150);
        Assert.True(player.isPlay);
        Assert.Equal(0, f.Pool.GetParkedCount("wav_music"));
        int opens = f.Stub.Opens;
        CSoundsManager.music_volume = 0.5f;
        m.playSingleSound("wav_music", 1);
        Assert.Same(player, Single("wav_music"));
        // The music volume counts twice, once as the default start volume and once as the scale
        // for music: 0.5 * 0.5 = 0.25 with the master at 1.
        Assert.Equal(0.5f * 0.5f, Heard(player), 5);
        Assert.Equal(0, f.Pool.PendingCount);
        Assert.Equal(opens, f.Stub.Opens);
        m.stopSingleSound("wav_music");
        Assert.Empty(m.dicSingleAudio);
        Assert.False(player.Owner.Active);
        Assert.Equal(1, f.Pool.GetParkedCount("wav_music"));
    }

    /// <summary>
    /// Separates the stored volumes from the level of a sound already playing: some setters change
    /// only the former, others reach the player.
    /// </summary>
    [Fact]
    public void Music_volume_changes_only_for_a_registered_name_and_the_sound_volume_only_for_later_sounds()
    {
        m.setMusicVolume("wav_nothing", 0.3f);
        Assert.Equal(1f, CSoundsManager.music_volume);
        m.playSound("wav_click", 1);
        f.FramesUntil(() => m.dicMultiAudio.Count == 1);
        var first = m.dicMultiAudio.Values.Single();
        m.setSoundVolume(0.5f);
        // The new sound volume leaves the running effect at 1. Setting all multi sounds to 0.5
        // then applies it as well: 0.5 * 0.5 = 0.25.
        Assert.Equal(1f, Heard(first));
        m.setAllMultiSoundVolume(0.5f);
        Assert.Equal(0.25f, Heard(first), 5);

        m.playSingleSound("wav_music", 1);
        f.FramesUntil(() => m.dicSingleAudio.Count == 1);
        m.setMusicVolume("wav_music", 0.4f);
        Assert.Equal(0.4f, CSoundsManager.music_volume);
        // setMusicVolume changes both factors of the playing music, giving 0.4 * 0.4 = 0.16.
        // Setting this one sound to 1 afterwards replaces only its own factor, so 1 * 0.4 = 0.4
        // remains.
        Assert.Equal(0.4f * 0.4f, Heard(Single("wav_music")), 5);
        m.setOneSingleSoundVolume("wav_music", 1f);
        Assert.Equal(0.4f, Heard(Single("wav_music")), 5);
    }

    /// <summary>
    /// The start volume is a percentage cut to a whole number: 80 gives 0.8 and 100.9 gives 100, so
    /// 1. A value of 0.5 is cut to 0, which selects the default, here the sound volume of 1.
    /// </summary>
    [Theory]
    [InlineData(80f, 0.8f)]
    [InlineData(0.5f, 1f)]
    [InlineData(100.9f, 1f)]
    public void A_percentage_start_volume_is_truncated_and_zero_is_the_default(float startVolume, float heard)
    {
        CSoundsManager.sound_volume = 1f;
        m.playSound("wav_click", startVolume, 1);
        f.FramesUntil(() => m.dicMultiAudio.Count == 1);
        Assert.Equal(heard, Heard(m.dicMultiAudio.Values.Single()), 5);
        m.playSound("", 80f, 1);
        Assert.Equal(0, f.Pool.PendingCount);
        Assert.Single(m.dicMultiAudio);
    }

    /// <summary>
    /// The default start volume, the sound volume and the master volume multiply: 0.5 * 0.5 * 0.5 =
    /// 0.125. The music volume is also at one half but has no part in it.
    /// </summary>
    [Fact]
    public void With_every_volume_at_one_half_a_default_multi_sound_is_heard_at_one_eighth()
    {
        CSoundsManager.volume = CSoundsManager.music_volume = CSoundsManager.sound_volume = 0.5f;
        m.playSound("wav_click", 1);
        f.FramesUntil(() => m.dicMultiAudio.Count == 1);
        // Marks where the capture stands once the sound is registered, so the peak covers only the
        // two frames mixed after it.
        int from = capture.Frames;
        f.Frames(2);
        Assert.Equal(0.125f, Heard(m.dicMultiAudio.Values.Single()), 5);
        Assert.Equal(0.125f, capture.Peak(from, capture.Frames), 3);
    }

    /// <summary>
    /// The first call sets the volume on a newly loaded player, the later ones on the registered
    /// player. 60.7 is cut to 60 and gives 0.6; 0.9 is cut to 0 and falls back to the music volume
    /// of 0.5.
    /// </summary>
    [Fact]
    public void Both_paths_of_the_single_start_volume_read_a_whole_percentage()
    {
        CSoundsManager.music_volume = 0.5f;
        m.playSingleSound("wav_music", 60.7f, 1);
        f.FramesUntil(() => m.dicSingleAudio.Count == 1);
        var player = Single("wav_music");
        Assert.Equal(0.6f, player.volume, 5);
        m.playSingleSound("wav_music", 30f, 1);
        Assert.Equal(0.3f, player.volume, 5);
        m.playSingleSound("wav_music", 0.9f, 1);
        Assert.Equal(0.5f, player.volume, 5);
    }

    /// <summary>
    /// Entries are keyed by instance, so removal by name has to go through all of them: both music
    /// players are parked and the click stays. An unknown name changes nothing.
    /// </summary>
    [Fact]
    public void Removing_a_multi_sound_by_name_stops_every_instance_of_it()
    {
        m.playSound("wav_music", 1);
        m.playSound("wav_music", 1);
        m.playSound("wav_click", 1);
        f.FramesUntil(() => m.dicMultiAudio.Count == 3);
        m.removeOneMultiSound("wav_nothing");
        Assert.Equal(3, m.dicMultiAudio.Count);
        m.removeOneMultiSound("wav_music");
        Assert.Equal("wav_click", m.dicMultiAudio.Values.Single().Name);
        Assert.Equal(2, f.Pool.GetParkedCount("wav_music"));
    }

    /// <summary>
    /// Both requests are made before the first object arrives, so two objects are loaded for one
    /// name. One must be parked, or it would play on as a loop that the name could no longer stop.
    /// </summary>
    [Fact]
    public void Two_requests_for_one_single_name_leave_one_player_that_the_name_stops()
    {
        m.playSingleSound("wav_music", 1);
        m.playSingleSound("wav_music", 1);
        f.FramesUntil(() => f.Pool.PendingCount == 0 && m.dicSingleAudio.Count == 1);
        f.Frames(5);
        var player = Single("wav_music");
        Assert.Equal(1, f.Pool.GetParkedCount("wav_music"));
        m.stopSingleSound("wav_music");
        Assert.Empty(m.dicSingleAudio);
        // Counts the playing sources of the whole engine, so a second loop missing from the
        // dictionary would show here.
        Assert.Equal(0, Tavra.Audio.PlayingCount);
        Assert.False(player.isPlay);
        // The next one reuses a pooled player; nothing else plays.
        m.playSingleSound("wav_music", 1);
        Assert.Single(m.dicSingleAudio);
        Assert.Equal(1, Tavra.Audio.PlayingCount);
    }

    /// <summary>
    /// The parked counts show that the objects did arrive and were handed back; neither was
    /// registered and nothing was logged.
    /// </summary>
    [Fact]
    public void A_delivered_object_without_a_player_or_a_clip_goes_back_to_the_pool_silently()
    {
        m.playSound("wav_plain", 1);
        m.playSingleSound("wav_noclip", 1);
        f.FramesUntil(() => f.Pool.GetParkedCount("wav_plain") == 1 && f.Pool.GetParkedCount("wav_noclip") == 1);
        Assert.Empty(m.dicMultiAudio);
        Assert.Empty(m.dicSingleAudio);
        Assert.Equal("", DebugConsole.msg_error);
    }

    /// <summary>
    /// Destroying the audio source under a registered player makes the next start fail. The failure
    /// goes to the error log rather than to the caller, and the entry and its isPlay flag stay as
    /// they were.
    /// </summary>
    [Fact]
    public void A_player_that_cannot_start_is_logged_and_stays_registered()
    {
        m.playSingleSound("wav_music", 1);
        f.FramesUntil(() => m.dicSingleAudio.Count == 1);
        var player = Single("wav_music");
        player.stop();
        m.playSingleSound("wav_music", 1);
        player = Single("wav_music");
        player.audioSource!.DestroyNow();
        m.playSingleSound("wav_music", 1);
        Assert.Contains("sound play| name = ", DebugConsole.msg_error);
        Assert.Contains("its audio source is gone", DebugConsole.msg_error);
        Assert.Same(player, Single("wav_music"));
        Assert.True(player.isPlay);
    }

    /// <summary>
    /// Imitates a restart: the manager's object is destroyed, which clears g_instance, and the
    /// modules are released and initialised again. The new manager must also take over
    /// UIServices.Sound.
    /// </summary>
    [Fact]
    public void After_a_restart_a_new_manager_plays_and_returns_sounds_to_the_new_pool()
    {
        m.playSingleSound("wav_music", 1);
        f.FramesUntil(() => m.dicSingleAudio.Count == 1);
        // Held before the release because f.Pool gives the new pool afterwards; the old one must
        // not receive the returned click.
        var oldPool = f.Pool;
        m.Owner.DestroyNow();
        Assert.Null(CSoundsManager.g_instance);
        f.Modules.Release();
        f.Modules.InitModule();
        var fresh = CSoundsManager.getInstance();
        Assert.NotSame(m, fresh);
        Assert.Same(fresh, CSoundsManager.g_instance);
        Assert.Same(fresh, UIServices.Sound);
        fresh.playSound("wav_click", 1);
        f.FramesUntil(() => f.Pool.GetParkedCount("wav_click") == 1);
        Assert.NotSame(oldPool, f.Pool);
        Assert.Equal(0, oldPool.ParkedCount);
    }

    /// <summary>
    /// The button reaches the manager through UIServices.Sound. The test gives it no sound name, so
    /// the button's default must match the wav_Button_H asset added at set-up.
    /// </summary>
    [Fact]
    public void A_button_click_plays_the_button_sound()
    {
        var button = new SceneObject("button").Add<CButton>();
        Assert.Same(m, UIServices.Sound);
        button.BtnClick();
        f.FramesUntil(() => m.dicMultiAudio.Count == 1);
        var player = m.dicMultiAudio.Values.Single();
        Assert.Equal("wav_Button_H", player.Name);
        Assert.Equal("wav_Button_H", player.clipName);
        Assert.Equal(1f, Heard(player));
    }

    /// <summary>
    /// The existing manager is destroyed first, so that Create has to make one rather than find it;
    /// the new one must hang under the root transform.
    /// </summary>
    [Fact]
    public void The_main_work_creates_the_manager_by_name()
    {
        Assert.Contains(AudioModules.SoundsManager, MainWorkServices.ModuleOrder);
        m.Owner.DestroyNow();
        var made = MainWorkServices.Create(AudioModules.SoundsManager);
        Assert.IsType<CSoundsManager>(made);
        Assert.Same(CRoot.RootTransform, ((CSoundsManager)made!).Transform.Parent);
    }

    [Fact]
    public void Scripts_reach_the_manager_its_volumes_and_the_sound_view_script()
    {
        // The loop has to be registered before the script runs, so that its "off" has a sound to
        // stop.
        m.playSingleSound("wav_music", 1);
        f.FramesUntil(() => m.dicSingleAudio.Count == 1);
        using var state = ScriptHost.CreateState(openBaseVesko: false, openTavra: true, "sound");
        WrapperRegistry.RegisterAll(state);
        var demo = File.ReadAllText(Path.Combine(ScriptHostFixture.RepositoryRoot(), "content", "scripts", "DemoSound.lua"));
        // Wraps the script in a function called on the spot, so the table it returns lands in a
        // local. MUSIC is then pointed at the stub's asset, and volumes are passed both as strings
        // and as a number.
        var result = state.DoString("local DemoSound = (function() " + demo + """
             end)()
            DemoSound.MUSIC = "wav_music"
            DemoSound.volume("master", "0.5")
            DemoSound.volume("music", 0.8)
            DemoSound.volume("sound", "0.25")
            DemoSound.music("off")
            return CSoundsManager.volume, CSoundsManager.music_volume, CSoundsManager.sound_volume, CSoundsManager.getInstance().recoverRate
            """, "sound", 4);
        // The volumes are floats widened to double, so 0.8 comes back as about 0.80000001;
        // rounding to five places makes the exact comparison hold.
        Assert.Equal(new object?[] { 0.5, 0.8, 0.25, 900.0 }, result.Select(v => v is double d ? Math.Round(d, 5) : v).ToArray());
        Assert.Empty(m.dicSingleAudio);
    }
}
