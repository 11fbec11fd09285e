using Starline.Engine;

namespace Starline.Game.App;

/// <summary>
/// The sound player: owns every sound of the game and survives scene loads. Components ask the one
/// <see cref="instance"/> to play or stop a sound by name, or to play a random plain or split step.
/// Play requests are gated by the mute toggle (<see cref="canPlaySound"/>, from "_SOUND") and by the
/// sound-effects switch "Sound", which is read on every request.
/// </summary>
public sealed class AudioManager : Component
{
    /// <summary>Table positions of the two random step groups.</summary>
    public const int PlainStepsFirst = 0, SplitStepsFirst = 7, StepGroupSize = 7;
    /// <summary>A table needs this many entries to fill both step groups.</summary>
    public const int MinTableSize = SplitStepsFirst + StepGroupSize;

    /// <summary>False while the player has muted the game.</summary>
    public bool canPlaySound;
    /// <summary>When set, "Theme" is requested as soon as the sound player starts.</summary>
    public bool Music;
    /// <summary>Mirror of the key "Sound" (true when it holds 1), refreshed by every play and stop request.</summary>
    public bool SFX;
    public Sound[] sounds = Array.Empty<Sound>();

    /// <summary>The first live sound player. One per engine runtime, and a runtime lives on one thread.</summary>
    public static AudioManager? instance { get => Singleton<AudioManager>.Value; set => Singleton<AudioManager>.Value = value; }

    /// <summary>
    /// Builds a sound player object with a fresh copy of the table's sounds. When a sound player is
    /// already alive, the new one removes itself at the end of the frame and the first one stays.
    /// </summary>
    public static AudioManager Create(SoundTable table, bool music) => Create(table.CreateSounds(), music);

    public static AudioManager Create(Sound[] sounds, bool music)
    {
        var runtime = Runtime.Current ?? throw new InvalidOperationException("no engine runtime is running");
        // The build scope makes the fields below set before the component is created.
        using (runtime.BeginBuild())
        {
            var obj = new GameObject("AudioManager");
            var manager = obj.AddComponent<AudioManager>();
            manager.sounds = sounds;
            manager.Music = music;
            return manager;
        }
    }

    protected override void OnCreate()
    {
        if (instance != null && instance != this && !instance.IsDestroyed)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
        foreach (var s in sounds)
        {
            var source = GameObject.AddComponent<AudioSource>();
            source.Clip = s.clip;
            source.Pitch = s.pitch;
            source.Loop = s.loop;
            s.source = source;
        }
        ApplyVolumes();
        canPlaySound = Prefs.GetInt("_SOUND", 0) == 0;
    }

    protected override void OnStart()
    {
        if (instance != this) return;
        if (Music) PlaySound("Theme");
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void PlaySound(string name)
    {
        if (!canPlaySound) return;
        if (!SoundSwitchOn()) return;
        Start(name);
    }

    /// <summary>Plays one of the plain step sounds (positions 0 to 6), each equally likely.</summary>
    public void PlayRandomSound() => PlayRandomOf(PlainStepsFirst);

    /// <summary>Plays one of the split-cell step sounds (positions 7 to 13), each equally likely.</summary>
    public void PlayRandomSplitSound() => PlayRandomOf(SplitStepsFirst);

    // A table too short for a group draws only among the group's positions that exist, and plays
    // nothing when none does.
    void PlayRandomOf(int first)
    {
        if (!canPlaySound) return;
        int count = Math.Clamp(sounds.Length - first, 0, StepGroupSize);
        string? name = count > 0 ? sounds[Rng.Range(first, first + count)].name : null;
        if (!SoundSwitchOn() || name == null) return;
        Start(name);
    }

    public void StopSound(string name)
    {
        SoundSwitchOn();
        Find(name)?.source?.Stop();
    }

    public void StopAllSounds()
    {
        SoundSwitchOn();
        foreach (var s in sounds) s.source?.Stop();
    }

    /// <summary>
    /// Gives every source its sound's volume scaled by the player's music or effect volume; a sound
    /// that is playing changes at once.
    /// </summary>
    public void ApplyVolumes()
    {
        foreach (var s in sounds)
            if (s.source != null) s.source.Volume = s.Volume * Settings.GameSettings.VolumeFactor(s.name);
    }

    /// <summary>The first sound with this name, or null.</summary>
    public Sound? GetSoundClip(string name) => Find(name);

    /// <summary>Starts the background sounds: only "Birds" in the map scene, after silencing everything.</summary>
    public void StartBGsounds()
    {
        if (SceneManager.ActiveSceneIndex != 0)
        {
            PlaySound("Birds");
            PlaySound("Ambient");
            PlaySound("Carhorns");
        }
        else
        {
            StopAllSounds();
            PlaySound("Birds");
        }
    }

    /// <summary>Reads the switch "Sound" (default 1) into <see cref="SFX"/>.</summary>
    bool SoundSwitchOn() => SFX = Prefs.GetInt("Sound", 1) == 1;

    void Start(string name) => Find(name)?.source?.Play();

    Sound? Find(string name)
    {
        foreach (var s in sounds)
            if (string.Equals(s.name, name, StringComparison.Ordinal)) return s;
        return null;
    }
}
