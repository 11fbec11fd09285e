using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Starline.Engine.Desktop;

/// <summary>
/// Plays clips through the sound device. Each clip becomes one Raylib sound the first time a voice
/// needs it; every voice plays an alias of it, so two sources of one clip do not cut each other off.
/// Raylib sounds have no loop flag, so looping voices are restarted in <see cref="Update"/>.
/// </summary>
public sealed class RaylibAudio : IAudioBackend
{
    readonly Dictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);
    readonly List<Voice> voices = new();
    readonly SilentAudio silent = new();
    bool disposed;

    RaylibAudio() { }

    /// <summary>
    /// Starts opening the sound device on a thread of its own (about 10 ms), so the window can be asked
    /// for meanwhile; the backend returned waits for the device the first time a voice is made, so no
    /// sound is lost, and is silent when there is no device. <paramref name="opened"/> is called on
    /// that thread once the device is open (or found missing).
    /// </summary>
    public static OpeningAudio OpenInBackground(LogHub log, Action? opened = null) => new(log, opened);

    /// <summary>Opens the sound device, or returns silence (saying so once in the log) when there is none.</summary>
    public static IAudioBackend Open(LogHub log)
    {
        // A machine without sound gets our one line, not the sound libraries' own complaints.
        QuietAlsa();
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        RL.InitAudioDevice();
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        if (RL.IsAudioDeviceReady()) return new RaylibAudio();
        log.Write(LogLevel.Information, "No audio device found; sound is off");
        return new SilentAudio();
    }

    /// <summary>On Linux, stops ALSA from printing its errors to standard error while devices are probed.</summary>
    static unsafe void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)setHandler)(&IgnoreAlsaError);
    }

    [UnmanagedCallersOnly]
    static void IgnoreAlsaError(nint file, int line, nint function, int err, nint format) { }

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (!sounds.TryGetValue(clip, out var baseSound))
        {
            if (clip.Samples.Length == 0 || clip.SampleRate <= 0) return silent.CreateVoice(clip);
            baseSound = Load(clip);
            sounds.Add(clip, baseSound);
            // The device's sound holds its own converted copy.
            clip.ForgetSamples();
        }
        var v = new Voice(RL.LoadSoundAlias(baseSound));
        voices.Add(v);
        return v;
    }

    static unsafe Sound Load(AudioClip clip)
    {
        fixed (float* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = data,
            };
            // The sound keeps its own converted copy of the samples.
            return RL.LoadSoundFromWave(wave);
        }
    }

    public void Update()
    {
        for (int i = 0; i < voices.Count; i++) voices[i].Update();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var v in voices) v.Unload();
        voices.Clear();
        foreach (var s in sounds.Values) RL.UnloadSound(s);
        sounds.Clear();
        RL.CloseAudioDevice();
    }

    sealed class Voice(Sound sound) : IAudioVoice
    {
        bool looping, loaded = true;

        public void Play(float volume, float pitch, bool loop)
        {
            if (!loaded) return;
            RL.StopSound(sound);
            RL.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
            RL.SetSoundPitch(sound, MathF.Max(0.01f, pitch));
            RL.PlaySound(sound);
            looping = loop;
        }

        public void Stop()
        {
            looping = false;
            if (loaded) RL.StopSound(sound);
        }

        public bool IsPlaying => loaded && (looping || RL.IsSoundPlaying(sound));

        public void SetVolume(float volume) { if (loaded) RL.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f)); }

        internal void Update()
        {
            if (looping && loaded && !RL.IsSoundPlaying(sound)) RL.PlaySound(sound);
        }

        internal void Unload()
        {
            if (!loaded) return;
            loaded = false;
            looping = false;
            RL.UnloadSoundAlias(sound);
        }
    }
}

/// <summary>
/// The sound device while it opens on a thread of its own: making a voice waits until it is open;
/// before that there is nothing to update. The thread is a single-threaded apartment, as the sound
/// libraries of Windows want of the thread that opens a device.
/// </summary>
public sealed class OpeningAudio : IAudioBackend
{
    readonly Thread opener;
    IAudioBackend? device;
    bool disposed;

    internal OpeningAudio(LogHub log, Action? opened)
    {
        opener = new Thread(() =>
        {
            try { device = RaylibAudio.Open(log); }
            catch (Exception e)
            {
                // A sound library that fails to load or to open the device leaves the game silent, not stopped.
                log.Write(LogLevel.Warning, $"The sound device could not be opened ({e.GetType().Name}: {e.Message}); sound is off");
                device = new SilentAudio();
            }
            opened?.Invoke();
        })
        { Name = "sound device", IsBackground = true };
        if (OperatingSystem.IsWindows()) opener.SetApartmentState(ApartmentState.STA);
        opener.Start();
    }

    /// <summary>The device, or silence when there is none; waits until it is open.</summary>
    public IAudioBackend Device
    {
        get
        {
            opener.Join();
            return device!;
        }
    }

    /// <summary>Whether a sound device was found; waits until it is open.</summary>
    public bool HasSound => Device is RaylibAudio;

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        return Device.CreateVoice(clip);
    }

    public void Update()
    {
        // No voice exists before the device is open: each one waited for it.
        if (opener.Join(0)) device!.Update();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Device.Dispose();
    }
}
