/*
 * Checks which sounds the game's audio player starts, stops or leaves alone, using a headless host
 * that records audio events. Rig stores the settings, loads a scene that creates the player and
 * runs one frame; the tests then send requests and read the record. The mute setting is taken over
 * when the player is created, while the effects switch is read from the store at requests.
 * Creation itself may play the theme, so tests clear the record when they need a fresh count.
 * AudioManager.instance is shared by all hosts, so one host must be disposed before the next is
 * built.
 */
using Starline.Engine;
using Starline.Engine.Hosting;
using Starline.Game.App;

namespace Starline.Game.Tests;

public class AudioManagerTests
{
    /// <summary>
    /// The record names clips, not sounds. The clip takes the sound's name unless one is given,
    /// which lets a test tell apart two sounds that share a name.
    /// </summary>
    static Sound S(string name, bool loop = false, string? clip = null, float volume = 0.5f, float pitch = 1f) => new()
    {
        name = name, clip = new AudioClip(clip ?? name, new float[4410], 44100), Volume = volume, pitch = pitch, loop = loop,
    };

    /// <summary>Positions 0-6 "p0".."p6", 7-13 "s7".."s13", then the named sounds the tests ask for.</summary>
    static Sound[] FullTable() =>
        Enumerable.Range(0, 7).Select(i => S($"p{i}"))
        .Concat(Enumerable.Range(7, 7).Select(i => S($"s{i}")))
        .Concat(new[] { S("Theme", loop: true, volume: 0.3f), S("click"), S("Birds", loop: true), S("Ambient", loop: true), S("Carhorns", loop: true) })
        .ToArray();

    /// <summary>A host whose scene <paramref name="scene"/> holds a sound player built from <paramref name="sounds"/>.</summary>
    static (HeadlessHost host, AudioManager player) Rig(Sound[] sounds, bool music = false, int? mute = null, int? sfx = null, int scene = 1)
    {
        var host = new HeadlessHost();
        // Null leaves the key out of the store, so the player's defaults apply. Both keys must be
        // written before the scene loads, because the player looks at the mute setting while it is
        // being created.
        if (mute is int m) host.Store.SetInt("_SOUND", m);
        if (sfx is int s) host.Store.SetInt("Sound", s);
        AudioManager? player = null;
        // The scene's callback only runs when the scene is loaded, so the player is still null
        // here and is set by the time Rig returns it.
        host.Register(scene, () => player = AudioManager.Create(sounds, music));
        host.LoadScene(scene);
        host.Frame();
        return (host, player!);
    }

    /// <summary>
    /// Counts since the last Clear of the record, or since the host began if there was none.
    /// </summary>
    static int Plays(HeadlessHost host) => host.Audio.Played.Count();

    /// <summary>
    /// For mute, a missing key counts as 0 and lets sound through. For the effects switch, a
    /// missing key counts as 1, and any other value, 2 included, means off.
    /// </summary>
    [Theory]
    [InlineData(null, null, true)]
    [InlineData(0, null, true)]
    [InlineData(0, 1, true)]
    [InlineData(0, 0, false)]
    [InlineData(0, 2, false)]
    [InlineData(1, null, false)]
    [InlineData(1, 1, false)]
    [InlineData(1, 0, false)]
    [InlineData(1, 2, false)]
    public void Play_requests_need_the_game_unmuted_and_the_effects_switch_at_1(int? mute, int? sfx, bool plays)
    {
        var (host, p) = Rig(FullTable(), mute: mute, sfx: sfx);
        using var _ = host;
        bool switchOn = sfx is null or 1;
        Assert.Equal(mute is null or 0, p.canPlaySound);

        foreach (var request in new Action[] { () => p.PlaySound("click"), p.PlayRandomSound, p.PlayRandomSplitSound })
        {
            // Cleared for each request, so that each of the three ways to play is counted alone.
            host.Audio.Clear();
            request();
            Assert.Equal(plays ? 1 : 0, Plays(host));
        }
        // A muted request stops before the switch is read; an unmuted one mirrors it.
        Assert.Equal(p.canPlaySound && switchOn, p.SFX);

        // Stop requests are not gated and always refresh the mirror.
        p.SFX = !switchOn;
        // The mirror was just set to the wrong value, so finding it right afterwards proves that
        // the stop call itself refreshed it.
        p.StopSound("click");
        Assert.Equal(switchOn, p.SFX);
        p.SFX = !switchOn;
        p.StopAllSounds();
        Assert.Equal(switchOn, p.SFX);
    }

    [Fact]
    public void Gates_are_read_at_each_request_and_muting_leaves_playing_sounds_alone()
    {
        var (host, p) = Rig(FullTable(), music: true);
        using var _ = host;
        var theme = p.GetSoundClip("Theme")!.source!;
        Assert.True(theme.IsPlaying);

        // Changes the store under a living player: the next request must obey at once, with no
        // reload.
        host.Store.SetInt("Sound", 0);
        host.Audio.Clear();
        p.PlaySound("click");
        Assert.Equal(0, Plays(host));
        host.Store.SetInt("Sound", 1);
        p.PlaySound("click");
        Assert.Equal(1, Plays(host));

        p.canPlaySound = false;
        p.PlaySound("click");
        p.PlayRandomSound();
        // Still the one play from before the mute, so neither of the two muted requests got
        // through.
        Assert.Equal(1, Plays(host));
        Assert.True(theme.IsPlaying);
    }

    [Theory]
    [InlineData(0, true, true)]
    [InlineData(1, true, false)]
    [InlineData(0, false, false)]
    public void Theme_starts_with_the_player_only_with_music_set_and_sound_unmuted(int mute, bool music, bool themePlays)
    {
        var (host, _) = Rig(FullTable(), music: music, mute: mute);
        using var h = host;
        // An event holds clip name, action, volume, pitch and loop. The whole list is compared, so
        // any additional event at creation would fail as well.
        var expected = themePlays ? new[] { new RecordingAudio.Event("Theme", "play", 0.3f, 1f, true) } : Array.Empty<RecordingAudio.Event>();
        Assert.Equal(expected, host.Audio.Events);
    }

    [Fact]
    public void Creation_gives_each_sound_its_own_source_on_the_player_object()
    {
        var sounds = new[] { S("a", volume: 0.2f, pitch: 1.5f), S("b", loop: true, volume: 0.7f) };
        var (host, p) = Rig(sounds);
        using var _ = host;
        var sources = p.GameObject.Components.OfType<AudioSource>().ToList();
        Assert.Equal(2, sources.Count);
        // Sources are matched to sounds by table order, and each sound keeps a reference to its
        // own.
        Assert.Same(sources[0], sounds[0].source);
        Assert.Same(sources[1], sounds[1].source);
        Assert.Equal((sounds[0].clip, 0.2f, 1.5f, false), (sources[0].Clip, sources[0].Volume, sources[0].Pitch, sources[0].Loop));
        Assert.Equal((sounds[1].clip, 0.7f, 1f, true), (sources[1].Clip, sources[1].Volume, sources[1].Pitch, sources[1].Loop));
        Assert.Same(p, AudioManager.instance);
        // Being persistent is what lets the player live on when another scene is loaded.
        Assert.True(p.GameObject.Persistent);
    }

    [Fact]
    public void Playing_a_sound_again_restarts_its_one_source_while_other_sounds_go_on()
    {
        var table = FullTable();
        var (host, p) = Rig(table);
        using var _ = host;
        p.PlaySound("Theme");
        p.PlaySound("Birds");
        p.PlaySound("Theme");

        Assert.Equal(new[] { "Theme", "Birds", "Theme" }, host.Audio.Played);
        var theme = p.GetSoundClip("Theme")!.source!;
        // Two plays on one source show that the repeat restarted it, and the count of sources
        // below shows that none was added for it.
        Assert.Equal(2, theme.PlayCount);
        Assert.True(theme.IsPlaying);
        Assert.True(p.GetSoundClip("Birds")!.source!.IsPlaying);
        Assert.Equal(table.Length, p.GameObject.Components.OfType<AudioSource>().Count());
    }

    [Fact]
    public void Requests_by_a_shared_name_and_draws_landing_on_either_copy_play_the_first()
    {
        // Every plain position is named "dup" and every split position "twin", each with its own clip.
        var table = Enumerable.Range(0, 7).Select(i => S("dup", clip: $"dup{i}"))
            .Concat(Enumerable.Range(7, 7).Select(i => S("twin", clip: $"twin{i}"))).ToArray();
        var (host, p) = Rig(table);
        using var _ = host;
        // A draw picks a position but must play the first sound bearing that position's name:
        // landing on position 4 finds "dup" and plays dup0. Thirty rounds make it likely that
        // draws land on later copies too.
        for (int i = 0; i < 30; i++) { p.PlayRandomSound(); p.PlayRandomSplitSound(); }
        p.PlaySound("dup");

        Assert.Equal(new[] { "dup0", "twin7" }, host.Audio.Played.Distinct().Order());
        Assert.Same(table[0], p.GetSoundClip("dup"));
    }

    [Fact]
    public void A_second_player_in_a_later_scene_removes_itself_and_leaves_the_first_alone()
    {
        using var host = new HeadlessHost();
        var first = FullTable();
        var second = new[] { S("Theme", loop: true, clip: "Theme2"), S("other") };
        AudioManager? a = null, b = null;
        host.Register(0, () => a = AudioManager.Create(first, music: true));
        host.Register(1, () => b = AudioManager.Create(second, music: true));
        host.LoadScene(0);
        host.Frame();

        // Muted only after the first player exists. Should the second one pass on what it reads,
        // the first would lose canPlaySound, which is checked below.
        host.Store.SetInt("_SOUND", 1);
        host.Audio.Clear();
        host.LoadScene(1);
        host.Frame();

        Assert.Same(a, AudioManager.instance);
        Assert.False(a!.GameObject.IsDestroyed);
        Assert.True(a.canPlaySound);
        Assert.Same(first, a.sounds);
        Assert.True(a.GetSoundClip("Theme")!.source!.IsPlaying);
        Assert.True(b!.GameObject.IsDestroyed);
        Assert.Empty(b.GameObject.Components.OfType<AudioSource>());
        // No sources in the second table means the newcomer withdrew before setting up its sounds.
        Assert.All(second, s => Assert.Null(s.source));
        // Nothing was recorded since the clear, so the theme was neither stopped nor started
        // again.
        Assert.Empty(host.Audio.Events);
    }

    [Fact]
    public void The_player_of_a_later_runtime_is_not_blocked_by_one_that_was_disposed()
    {
        var (host1, p1) = Rig(FullTable());
        host1.Dispose();
        // Disposing the host must reset the shared instance, or the next player would take itself
        // for a second one and be removed.
        Assert.Null(AudioManager.instance);
        var (host2, p2) = Rig(FullTable(), music: true);
        using var _ = host2;
        Assert.Same(p2, AudioManager.instance);
        Assert.Equal(new[] { "Theme" }, host2.Audio.Played);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void Background_sounds_follow_the_active_scene(int scene)
    {
        var (host, p) = Rig(FullTable(), music: true, scene: scene);
        using var _ = host;
        host.Audio.Clear();
        p.StartBGsounds();

        if (scene == 0)
        {
            // Stop events are recorded with volume and pitch 0 and no loop, whatever the sound's
            // own settings.
            Assert.Equal(new[] { new RecordingAudio.Event("Theme", "stop", 0, 0, false) }, host.Audio.Events.Where(e => e.Action == "stop"));
            Assert.Equal(new[] { "Birds" }, host.Audio.Played);
            // The last event being a play shows that the theme was stopped before Birds began.
            Assert.Equal("play", host.Audio.Events[^1].Action);
        }
        else
        {
            Assert.Equal(new[] { "Birds", "Ambient", "Carhorns" }, host.Audio.Played);
            // Outside scene 0 the theme goes on beneath the three added sounds.
            Assert.DoesNotContain(host.Audio.Events, e => e.Action == "stop");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(10)]
    [InlineData(14)]
    public void Random_steps_draw_only_among_positions_the_table_has(int length)
    {
        var (host, p) = Rig(Enumerable.Range(0, length).Select(i => S($"n{i}")).ToArray());
        using var _ = host;
        var plain = new HashSet<string>();
        var split = new HashSet<string>();
        // The sets are compared in full further down, so there must be enough rounds for each of
        // up to seven positions to come up.
        for (int i = 0; i < 60; i++)
        {
            host.Audio.Clear(); p.PlayRandomSound(); plain.UnionWith(host.Audio.Played);
            host.Audio.Clear(); p.PlayRandomSplitSound(); split.UnionWith(host.Audio.Played);
        }
        Assert.Equal(Enumerable.Range(0, Math.Min(length, 7)).Select(i => $"n{i}").ToHashSet(), plain);
        // Plain draws use positions 0 to 6 and split draws 7 to 13. A table of 10 gives n7 to n9
        // here; a table of 3 gives 3 - 7 = -4, clamped to 0 because Enumerable.Range rejects a
        // negative count.
        Assert.Equal(Enumerable.Range(7, Math.Clamp(length - 7, 0, 7)).Select(i => $"n{i}").ToHashSet(), split);
        Assert.True(p.SFX);
    }

    [Fact]
    public void Unknown_names_and_idle_stops_do_nothing_and_say_nothing()
    {
        var (host, p) = Rig(FullTable());
        using var _ = host;
        // Drops the lines written during set-up, so that the check at the end sees only what these
        // requests log.
        host.Log.Clear();
        p.PlaySound("nope");
        // Names are matched with case, so "theme" does not find "Theme".
        p.PlaySound("theme");
        p.StopSound("nope");
        // With nothing playing, stopping everything must not record a single stop event.
        p.StopAllSounds();
        Assert.Null(p.GetSoundClip("nope"));
        Assert.Empty(host.Audio.Events);
        Assert.Empty(host.Log.Lines);
    }
}
