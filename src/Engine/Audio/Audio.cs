namespace Starline.Engine;

/// <summary>A mono sound as float samples in -1..1.</summary>
public sealed class AudioClip
{
    float[]? samples;
    readonly Func<float[]>? make;
    int sampleCount = -1;

    public AudioClip(string name, float[] samples, int sampleRate)
    {
        Name = name; this.samples = samples; SampleRate = sampleRate;
    }

    AudioClip(string name, Func<float[]> make, int sampleRate)
    {
        Name = name; this.make = make; SampleRate = sampleRate;
    }

    /// <summary>
    /// A clip whose samples are made the first time they are asked for (by whichever thread asks first;
    /// another asking meanwhile waits), so a sound player can be set up before its sounds are synthesised.
    /// </summary>
    public static AudioClip Deferred(string name, int sampleRate, Func<float[]> make) => new(name, make, sampleRate);

    public string Name { get; }

    public float[] Samples
    {
        get
        {
            var s = Volatile.Read(ref samples);
            if (s != null) return s;
            lock (this)
            {
                if (samples == null)
                {
                    var made = make!();
                    sampleCount = made.Length;
                    Volatile.Write(ref samples, made);
                }
                return samples!;
            }
        }
    }

    /// <summary>
    /// Lets go of the samples of a clip made on demand, once a sound device holds its own copy; they
    /// are made again if asked for. A clip given its samples keeps them.
    /// </summary>
    public void ForgetSamples()
    {
        if (make == null) return;
        lock (this) Volatile.Write(ref samples, null);
    }

    /// <summary>Whether the samples are in memory (made and not let go).</summary>
    public bool IsMade => Volatile.Read(ref samples) != null;
    public int SampleRate { get; }
    public float Length => (sampleCount >= 0 && !IsMade ? sampleCount : Samples.Length) / (float)SampleRate;
}

/// <summary>One playing voice of a clip, made by the backend.</summary>
public interface IAudioVoice
{
    void Play(float volume, float pitch, bool loop);
    void Stop();
    bool IsPlaying { get; }
    /// <summary>Changes the volume of the voice while it plays.</summary>
    void SetVolume(float volume) { }
}

/// <summary>Plays clips. The window's backend uses the sound device; tests record; no device means silence.</summary>
public interface IAudioBackend : IDisposable
{
    IAudioVoice CreateVoice(AudioClip clip);
    /// <summary>Called once per frame by the host (loops, finished voices).</summary>
    void Update();
}

/// <summary>An audio source: plays one clip from the start with its volume, pitch and loop setting.</summary>
public sealed class AudioSource : Component
{
    IAudioVoice? voice;
    AudioClip? clip;
    public AudioClip? Clip { get => clip; set { if (clip != value) { voice?.Stop(); voice = null; clip = value; } } }
    float volume = 1f;
    /// <summary>The volume of the next play; a voice that is playing takes it at once.</summary>
    public float Volume { get => volume; set { volume = value; voice?.SetVolume(value); } }
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    public int PlayCount { get; private set; }

    public void Play()
    {
        if (clip == null) return;
        voice ??= GameObject.Runtime.Services.Audio.CreateVoice(clip);
        voice.Play(Volume, Pitch, Loop);
        PlayCount++;
    }

    public void Stop() => voice?.Stop();
    public bool IsPlaying => voice?.IsPlaying ?? false;

    protected internal override void OnDestroy() => voice?.Stop();
}

/// <summary>No sound at all.</summary>
public sealed class SilentAudio : IAudioBackend
{
    sealed class Voice : IAudioVoice
    {
        public void Play(float volume, float pitch, bool loop) { }
        public void Stop() { }
        public bool IsPlaying => false;
    }
    public IAudioVoice CreateVoice(AudioClip clip) => new Voice();
    public void Update() { }
    public void Dispose() { }
}

/// <summary>Records every play and stop, for tests. A voice counts as playing until stopped or, unless it loops, until its clip's length has passed in frames of 1/60 s.</summary>
public sealed class RecordingAudio : IAudioBackend
{
    public sealed record Event(string Clip, string Action, float Volume, float Pitch, bool Loop);

    sealed class Voice(RecordingAudio owner, AudioClip clip) : IAudioVoice
    {
        public bool playing, loop;
        public float remaining;
        public void Play(float volume, float pitch, bool loop)
        {
            owner.events.Add(new Event(clip.Name, "play", volume, pitch, loop));
            playing = true; this.loop = loop; remaining = clip.Length / MathF.Max(0.01f, pitch);
        }
        public void Stop()
        {
            if (playing) owner.events.Add(new Event(clip.Name, "stop", 0, 0, false));
            playing = false;
        }
        public void SetVolume(float volume) { if (playing) owner.events.Add(new Event(clip.Name, "volume", volume, 0, loop)); }
        public bool IsPlaying => playing;
    }

    readonly List<Event> events = new();
    readonly List<Voice> voices = new();
    public IReadOnlyList<Event> Events => events;
    public IEnumerable<string> Played => events.Where(e => e.Action == "play").Select(e => e.Clip);
    public void Clear() => events.Clear();

    public IAudioVoice CreateVoice(AudioClip clip) { var v = new Voice(this, clip); voices.Add(v); return v; }

    public void Update()
    {
        foreach (var v in voices)
            if (v.playing && !v.loop && (v.remaining -= 1f / 60f) <= 0) v.playing = false;
    }

    public void Dispose() { }
}
