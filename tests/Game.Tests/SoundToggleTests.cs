/*
 * Checks that the M key flips the sound setting, its icons and the saved value together. The store
 * holds "muted", the inverse of on: 0 or no saved value starts with sound, 1 starts silent.
 */
using Starline.Engine;
using Starline.Game.App;
using Starline.Game.Tests.Support;

namespace Starline.Game.Tests;

public class SoundToggleTests
{
    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_toggle_starts_from_the_saved_setting_and_two_presses_return_to_it(int? saved, bool on)
    {
        // The seed runs before the level loads, and null writes nothing, so that row covers a
        // missing key.
        using var g = new GameHost(new[] { Boards.Parse(new[] { "r.r" }) }, s => { if (saved is int v) s.SetInt(SaveKeys.SoundMuted, v); }).OpenLevel(1);
        var gm = gameManager.instance!;
        Assert.Equal(on, gm.soundOn!.ActiveSelf);
        Assert.Equal(!on, gm.soundOff!.ActiveSelf);
        Assert.Equal(on, AudioManager.instance!.canPlaySound);

        // Drops sounds from opening the level, leaving only the press to count.
        g.Audio.Clear();
        g.PressOn(g.Cell(0, 0));
        Assert.Equal(on ? 1 : 0, g.Plays("puzzleDragStart"));
        g.Release();

        g.Host.TapKey(Key.M);
        Assert.Equal(!on, gm.soundOn.ActiveSelf);
        Assert.Equal(on ? 1 : 0, g.Store.GetInt(SaveKeys.SoundMuted));
        g.Host.TapKey(Key.M);
        Assert.Equal(on, gm.soundOn.ActiveSelf);
        Assert.Equal(on ? 0 : 1, g.Store.GetInt(SaveKeys.SoundMuted));
    }
}
