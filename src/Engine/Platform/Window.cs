namespace Starline.Engine;

/// <summary>What the game may ask of the window it runs in.</summary>
public interface IWindowControl
{
    /// <summary>Whether the window covers the whole screen.</summary>
    bool FullScreen { get; set; }
    /// <summary>Closes the window at the end of the frame, ending the run.</summary>
    void Quit();
}
