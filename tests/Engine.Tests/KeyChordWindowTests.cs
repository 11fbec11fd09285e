using Starline.Engine.Desktop;
using Starline.Testing;
using Xunit;
using RL = Raylib_cs.Raylib;

namespace Starline.Engine.Tests;

/// <summary>Real key events in a real window: every press and chord counts, however short.</summary>
[Collection(RealWindowCollection.Name)]
public class KeyChordWindowTests
{
    /// <summary>Counts the frames' presses of each key with the modifiers it went down with.</summary>
    sealed class Counter : Component
    {
        public readonly Dictionary<string, int> Seen = new();
        public int FullScreenChanges;
        bool full;

        protected override void OnUpdate()
        {
            bool now = Runtime.Current!.Services.Window?.FullScreen == true;
            if (now != full) { FullScreenChanges++; full = now; }
            foreach (var k in Enum.GetValues<Key>())
                if (k != Key.None && Input.GetKeyDown(k))
                {
                    var name = $"{Runtime.Current!.Input.ModifiersOf(k)}+{k}";
                    Seen[name] = Seen.GetValueOrDefault(name) + 1;
                }
        }
    }

    // Each chord as the X server gets it: presses in order, then releases. "split" chords press the
    // modifier on one frame and the key, and both releases, before the next: the modifier is already up
    // by the frame that sees the key.
    static readonly (string Name, string[] Keys, bool Split)[] Chords =
    {
        ("Control+Z", new[] { "Control_L", "z" }, false),
        ("Control+Z", new[] { "Control_L", "z" }, true),
        ("Control+Y", new[] { "Control_R", "y" }, false),
        ("Shift, Control+Z", new[] { "Control_L", "Shift_L", "z" }, false),
        ("None+R", new[] { "r" }, false),
        ("None+H", new[] { "h" }, false),
        ("None+M", new[] { "m" }, false),
        ("None+Left", new[] { "Left" }, false),
        ("None+Right", new[] { "Right" }, false),
        ("None+Up", new[] { "Up" }, false),
        ("None+Down", new[] { "Down" }, false),
        ("None+Enter", new[] { "Return" }, false),
        ("None+Space", new[] { "space" }, false),
        ("None+Escape", new[] { "Escape" }, false),
        // Full screen on and off, by the window's host: the game sees no Enter.
        ("Alt+Enter", new[] { "Alt_L", "Return" }, false),
    };

    const int Times = 30;

    [DisplayFact]
    public void Every_tap_and_chord_counts_with_its_modifiers_however_short()
    {
        using var x = XTest.Open();
        Assert.True(x != null, "the X server has no test extension");
        // One chord a frame, after the window has settled; a split chord's key comes a frame after its modifier.
        var plan = new List<Action>();
        for (int t = 0; t < Times; t++)
            foreach (var (_, keys, split) in Chords)
            {
                if (!split) { plan.Add(() => x!.Chord(keys).Send()); continue; }
                plan.Add(() => x!.Key(keys[0], true).Send());
                plan.Add(() => x!.Key(keys[1], true).Key(keys[1], false).Key(keys[0], false).Send());
            }
        // Two taps of one key before one frame, a few milliseconds apart (the window library takes a
        // release and a press at the same instant for a key held down): the second shows on the next frame.
        for (int t = 0; t < Times / 2; t++)
        {
            plan.Add(() => { x!.Chord("m").Send(); Thread.Sleep(5); x.Chord("m").Send(); });
            plan.Add(() => { });
        }
        const int First = 20;
        string title = "Starline keys " + Guid.NewGuid().ToString("N");
        Counter counter = null!;
        var dir = Path.Combine(Path.GetTempPath(), "starline-keys-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using (WindowLock.Acquire())
                WindowThread.Run(() =>
                {
                    using var host = new DesktopHost(new DesktopHostOptions
                    {
                        DataDir = dir, Store = new MemoryStore(), Log = new LogHub(), WindowWidth = 270, WindowHeight = 480, Title = title,
                        FrameLimit = First + plan.Count + 10, DrawOnlyChanges = false,
                        AfterFrame = (frame, _, _, _) =>
                        {
                            // The keys go to this window, not to another test process's.
                            if (frame == First - 5)
                            {
                                Assert.True(x!.Focus(title), "the test's window was not found");
                                var at = RL.GetWindowPosition();
                                x.Move((int)at.X + 100, (int)at.Y + 100).Send();
                            }
                            int step = frame - First;
                            if (step >= 0 && step < plan.Count) plan[step]();
                        },
                    });
                    host.Runtime.Scenes.Register(0, () =>
                    {
                        new GameObject("cam").AddComponent<Camera>();
                        counter = new GameObject("counter").AddComponent<Counter>();
                    });
                    host.Run(0, WindowThread.Window);
                });
        }
        finally { Directory.Delete(dir, true); }

        Assert.Equal(Times, counter.FullScreenChanges);
        foreach (var name in Chords.Select(c => c.Name).Distinct())
        {
            if (name == "Alt+Enter") { Assert.False(counter.Seen.ContainsKey(name), "the game saw Alt+Enter"); continue; }
            int expected = Chords.Count(c => c.Name == name) * Times + (name == "None+M" ? Times : 0);
            Assert.True(counter.Seen.GetValueOrDefault(name) == expected,
                $"{name}: {counter.Seen.GetValueOrDefault(name)} of {expected} counted; all seen: {string.Join(", ", counter.Seen.Select(kv => $"{kv.Key} {kv.Value}"))}");
        }
    }
}
