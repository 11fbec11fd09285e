using Starline.Engine;

namespace Starline.Game.App;

/// <summary>One named sound of the sound player's table.</summary>
public sealed class Sound
{
    /// <summary>The name the sound is requested by; compared exactly, case-sensitive.</summary>
    public string name = "";
    public AudioClip? clip;
    /// <summary>Playback volume, 0..1.</summary>
    public float Volume;
    public float pitch = 1f;
    /// <summary>The sound repeats until stopped.</summary>
    public bool loop;
    /// <summary>The source made for this sound when the sound player is created.</summary>
    public AudioSource? source;

    public override string ToString() => name;
}
