/*
 * Starts the game on a headless host with chosen analytics settings, reports levels through the
 * analytics components and checks what comes out. Results are looked for in the host's log, in the
 * key-value store that remembers what was already reported, and in the events, which go to a
 * memory sink or to files under the data folder. AnalyticsSettings is static and so shared between
 * launches, which is why it is filled in before a scene creates the analytics object.
 */
using System.Text.Json;
using Starline.Engine;
using Starline.Engine.Hosting;
using Starline.Game.Analytics;
using Starline.Game.App;

namespace Starline.Game.Tests;

public class AnalyticsTests : IDisposable
{
    const string Token = "qwertzuiopas";
    /// <summary>
    /// 21 times four characters plus two gives 86, with upper and lower case, digits and an
    /// underscore.
    /// </summary>
    static readonly string Key = string.Concat(Enumerable.Repeat("Ab3_", 21)) + "Zz";

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets a folder of
    /// its own, created in the constructor and deleted in Dispose.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "starline-analytics-" + Guid.NewGuid().ToString("N"));

    public AnalyticsTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failed one, so an IOException
        // only leaves the folder behind.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// One launch of the game: a headless host on <paramref name="store"/>, scenes 0 and 1
    /// that both hold the analytics object, and the given sink, data folder and environment.
    /// </summary>
    static HeadlessHost Launch(IKeyValueStore store, IAnalyticsSink? sink = null, string? dataDir = null, Dictionary<string, string>? env = null, IDeviceId? device = null)
    {
        // All the settings are assigned on each launch, nulls included, because a value left from
        // an earlier test would otherwise still apply.
        var host = new HeadlessHost(store: store, device: device);
        AnalyticsSettings.Sink = sink;
        AnalyticsSettings.DataDir = dataDir;
        // Names absent from env give null, so variables set on the machine running the tests have
        // no influence.
        AnalyticsSettings.Variables = name => env != null && env.TryGetValue(name, out var v) ? v : null;
        host.Register(0, AnalyticsStartup.Create);
        host.Register(1, AnalyticsStartup.Create);
        // The scene is loaded only after the settings are in place, since loading it creates the
        // analytics object; the frame after it lets the new object run once before the test calls
        // it.
        host.LoadScene(0);
        host.Frame();
        return host;
    }

    /// <summary>
    /// Compares the whole text, so counting "Send Event Start 1" does not also count "Send Event
    /// Start 12".
    /// </summary>
    static int Warnings(HeadlessHost h, string text) => h.Log.Lines.Count(l => l.Level == LogLevel.Warning && l.Text == text);

    /// <summary>
    /// Parses the kit's lines only when enumerated, so each assertion sees what the sink holds at
    /// that moment. A line without an "event" property throws and fails the test.
    /// </summary>
    static IEnumerable<JsonElement> Events(MemoryAnalyticsSink sink, string kit, string name) =>
        sink.Of(kit).Select(l => JsonDocument.Parse(l).RootElement).Where(e => e.GetProperty("event").GetString() == name);

    [Fact]
    public void A_level_start_is_reported_once_over_every_launch_and_level_12_and_120_have_their_own_keys()
    {
        // Both launches share the store and the sink: the store carries the marks of what was sent
        // over to the second launch, and the sink gathers the events of both.
        var store = new MemoryStore();
        var sink = new MemoryAnalyticsSink();
        using (var first = Launch(store, sink))
        {
            SDKEventsScript.Instance!.LevelStart(1);
            SDKEventsScript.Instance!.LevelStart(12);
            Assert.Equal(1, Warnings(first, "Send Event Start 1"));
            Assert.Equal(1, Warnings(first, "Send Event Start 12"));
        }
        using (var second = Launch(store, sink))
        {
            SDKEventsScript.Instance!.LevelStart(1);
            // Goes through the other component, which must respect the mark that SDKEventsScript
            // left for level 12.
            SDKEvents.Instance!.SendEventStart(12);
            SDKEventsScript.Instance!.LevelStart(120);
            Assert.Equal(0, Warnings(second, "Send Event Start 1"));
            Assert.Equal(0, Warnings(second, "Send Event Start 12"));
            Assert.Equal(1, Warnings(second, "Send Event Start 120"));
        }
        Assert.Equal(1, store.GetInt("HasSentStart1"));
        Assert.Equal(1, store.GetInt("HasSentStart12"));
        Assert.Equal(1, store.GetInt("HasSentStart120"));
        // The exact sequence is compared, so a second report of level 1 or 12 would show up as an
        // extra element.
        Assert.Equal(new[] { 1, 12, 120 }, Events(sink, "publisher", "level_start").Select(e => e.GetProperty("level").GetInt32()));
        Assert.Equal(new[] { "1", "12", "120" }, Events(sink, "progression", "progression").Select(e => e.GetProperty("progression01").GetString()));
        Assert.DoesNotContain(store.Values.Keys, k => k.StartsWith("HasSentComp"));
    }

    [Fact]
    public void A_win_reports_its_completion_once_though_the_loader_calls_twice_and_the_other_component_stays_silent()
    {
        var sink = new MemoryAnalyticsSink();
        using var h = Launch(new MemoryStore(), sink);
        SDKEventsScript.Instance!.LevelCompleted(3);
        SDKEventsScript.Instance!.LevelCompleted(3);
        // The mark for level 3 is already set here, so this third call must add neither a warning
        // nor an event to those of the first.
        SDKEvents.Instance!.SendEventComplete(3);

        Assert.Equal(1, Warnings(h, "Send Event Complete 3"));
        Assert.Equal(1, h.Store.GetInt("HasSentComp3"));
        var complete = Assert.Single(Events(sink, "publisher", "level_complete"));
        Assert.Equal(3, complete.GetProperty("level").GetInt32());
        var progression = Assert.Single(Events(sink, "progression", "progression"));
        Assert.Equal("Complete", progression.GetProperty("status").GetString());
        // A completion leaves the start mark alone, so the two kinds of report are remembered
        // separately.
        Assert.False(h.Store.HasKey("HasSentStart3"));
    }

    [Theory]
    [InlineData(Scenes.Scenes.Map)]
    [InlineData(Scenes.Scenes.HowToPlay)]
    [InlineData(Scenes.Scenes.Tutorial)]
    [InlineData(Scenes.Scenes.Level)]
    public void Whichever_scene_opens_first_starts_the_kits_and_reports_the_game_start_once(int firstScene)
    {
        var sink = new MemoryAnalyticsSink();
        using var g = new Tests.Support.GameHost(seed: s => s.SetInt(SaveKeys.First, 1));
        // GameHost does not go through Launch, so the sink and the variables are set here, before
        // the first scene loads.
        AnalyticsSettings.Sink = sink;
        AnalyticsSettings.Variables = _ => null;
        g.Host.LoadScene(firstScene);
        g.Host.Step(0.2);
        Assert.NotNull(SDKEventsScript.Instance);
        Assert.Single(Events(sink, "publisher", "game_start"));
        Assert.Single(Events(sink, "progression", "initialise"));
        Assert.Single(Events(sink, "events", "initialise"));

        // The reports keep working in the level scene opened later, and nothing starts twice.
        g.OpenLevel(2);
        // Opening the level reports its start without the test calling LevelStart, which shows
        // that the object made by the first scene is still at work.
        Assert.Equal(1, Warnings(g.Host, "Send Event Start 2"));
        Assert.Single(g.Host.Runtime.Roots, r => r.Name == "SDK");
        Assert.Single(Events(sink, "publisher", "game_start"));
    }

    [Fact]
    public void The_analytics_object_survives_scene_loads_and_a_later_copy_removes_itself_before_its_kits_start_again()
    {
        var sink = new MemoryAnalyticsSink();
        using var h = Launch(new MemoryStore(), sink);
        var first = SDKEventsScript.Instance!;
        // Time passes after each load, so that a copy created by the scene would have its chance
        // to start the kits a second time; the single events below show that it did not.
        h.Step(0.2);
        h.LoadScene(1);
        h.Step(0.2);
        h.LoadScene(0);
        h.Step(0.2);

        Assert.Same(first, SDKEventsScript.Instance);
        Assert.False(first.IsDestroyed);
        Assert.Single(h.Runtime.Roots, r => r.Name == "SDK");
        Assert.Single(Events(sink, "publisher", "game_start"));
        Assert.Single(Events(sink, "progression", "initialise"));
        Assert.Single(Events(sink, "events", "initialise"));
    }

    [Fact]
    public void Missing_settings_switch_each_kit_off_with_one_note_naming_the_kit_and_the_setting()
    {
        var sink = new MemoryAnalyticsSink();
        // The data folder holds no settings file and no variables are given, so both kits find
        // nothing. Loading a second scene must not repeat their notes.
        using var h = Launch(new MemoryStore(), sink, dataDir: dir);
        h.LoadScene(1);
        h.Step(0.2);

        var attribution = Assert.Single(h.Log.Lines, l => l.Text.StartsWith("Attribution kit disabled"));
        // A setting that is simply absent is noted as information; a malformed one is a warning,
        // as the malformed token test expects.
        Assert.Equal(LogLevel.Information, attribution.Level);
        Assert.Contains("app token", attribution.Text);
        Assert.Contains(AnalyticsSettings.AttributionTokenVariable, attribution.Text);
        var ads = Assert.Single(h.Log.Lines, l => l.Text.StartsWith("Ad mediation kit disabled"));
        Assert.Equal(LogLevel.Information, ads.Level);
        Assert.Contains("SDK key", ads.Text);
        Assert.Contains(AnalyticsSettings.AdMediationKeyVariable, ads.Text);
        Assert.Empty(sink.Of("attribution"));
        Assert.Empty(sink.Of("ads"));
        // The other kits need no settings and still start.
        Assert.Single(Events(sink, "publisher", "game_start"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Configured_secrets_start_their_kits_but_appear_in_no_log_line_and_no_event_file(bool fromEnvironment)
    {
        Dictionary<string, string>? env = null;
        // The secrets come either from variables or from settings.json in the data folder. With
        // two dollar signs the raw string takes double braces as values and leaves single braces
        // as JSON.
        if (fromEnvironment) env = new() { [AnalyticsSettings.AttributionTokenVariable] = Token, [AnalyticsSettings.AdMediationKeyVariable] = Key };
        else File.WriteAllText(Path.Combine(dir, "settings.json"), $$"""{"attributionAppToken": "{{Token}}", "adMediationSdkKey": "{{Key}}"}""");

        // No sink is given, so the events go to files under the data folder, which are read after
        // the host is disposed.
        using (var h = Launch(new MemoryStore(), dataDir: dir, env: env))
        {
            SDKEventsScript.Instance!.LevelStart(1);
            SDKEventsScript.Instance!.LevelCompleted(1);
            h.Step(0.2);
            // The first 20 characters of the key are searched for as well, to catch a line that
            // quotes it cut short.
            Assert.DoesNotContain(h.Log.Lines, l => l.Text.Contains(Token) || l.Text.Contains(Key) || l.Text.Contains(Key[..20]));
            Assert.DoesNotContain(h.Log.Lines, l => l.Text.Contains("disabled"));
            Assert.Equal("(hidden)", AnalyticsSettings.Startup.AttributionToken.Value!.ToString());
        }

        var files = Directory.GetFiles(Path.Combine(dir, "analytics"));
        // These two files prove that the kits really started; without them the search for secrets
        // below would pass on nothing.
        Assert.Contains(files, f => Path.GetFileName(f) == "attribution.jsonl");
        Assert.Contains(files, f => Path.GetFileName(f) == "ads.jsonl");
        foreach (var f in files)
        {
            var text = File.ReadAllText(f);
            Assert.DoesNotContain(Token, text);
            Assert.DoesNotContain(Key[..20], text);
        }
    }

    /// <summary>
    /// Each token breaks the rule of 12 lowercase letters in one way: 12 capitals, 5 letters, and
    /// 13 letters.
    /// </summary>
    [Theory]
    [InlineData("ABCDEFGHIJKL")]
    [InlineData("short")]
    [InlineData("abcdefghijklm")]
    public void A_malformed_token_switches_the_kit_off_with_a_warning_that_does_not_quote_it(string token)
    {
        using var h = Launch(new MemoryStore(), new MemoryAnalyticsSink(), env: new() { [AnalyticsSettings.AttributionTokenVariable] = token });
        var line = Assert.Single(h.Log.Lines, l => l.Text.StartsWith("Attribution kit disabled"));
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("12 lowercase letters", line.Text);
        Assert.DoesNotContain(token, line.Text);
        Assert.True(AnalyticsKits.Attribution.Disabled);
    }

    [Fact]
    public void Each_event_is_one_json_line_with_time_kit_event_level_and_device()
    {
        using (var h = Launch(new MemoryStore(), dataDir: dir))
        {
            SDKEventsScript.Instance!.LevelStart(7);
            h.Step(0.2);
        }
        var lines = File.ReadAllLines(Path.Combine(dir, "analytics", "publisher.jsonl"));
        Assert.Equal(2, lines.Length);
        var start = JsonDocument.Parse(lines[0]).RootElement;
        // Time and device can be compared exactly because Launch passes no device here and the
        // event carries a fixed time rather than the machine's.
        Assert.Equal("2026-03-14T10:00:00.000", start.GetProperty("time").GetString());
        Assert.Equal("publisher", start.GetProperty("kit").GetString());
        Assert.Equal("level_start", start.GetProperty("event").GetString());
        Assert.Equal(7, start.GetProperty("level").GetInt32());
        Assert.Equal("test-device", start.GetProperty("device").GetString());
        Assert.Equal(1, start.GetProperty("attempt").GetInt32());
        Assert.Equal("Level", start.GetProperty("missionType").GetString());
        Assert.Equal("Level", start.GetProperty("missionName").GetString());
        var gameStart = JsonDocument.Parse(lines[1]).RootElement;
        Assert.Equal("game_start", gameStart.GetProperty("event").GetString());
        // An event that belongs to no level leaves the property out altogether instead of writing
        // a null or a zero.
        Assert.False(gameStart.TryGetProperty("level", out _));
    }

    [Fact]
    public void An_events_folder_that_cannot_be_written_costs_one_line_in_the_log_file_and_never_an_exception()
    {
        // A file where the data folder should be: no folder can be made under it.
        var blocked = Path.Combine(dir, "blocked");
        File.WriteAllText(blocked, "");
        using var h = Launch(new MemoryStore(), dataDir: blocked);
        // Six reports and the kits' own starts all meet the blocked folder, yet only one debug
        // line may result.
        for (int level = 1; level <= 3; level++)
        {
            SDKEventsScript.Instance!.LevelStart(level);
            SDKEventsScript.Instance!.LevelCompleted(level);
        }
        h.Step(0.2);
        Assert.Single(h.Log.Lines, l => l.Level == LogLevel.Debug && l.Text.StartsWith("Analytics events cannot be written"));
        // The mark in the store is set even though the event could not be written, so the game's
        // own record does not depend on the files.
        Assert.Equal(1, h.Store.GetInt("HasSentComp3"));
    }

    [Theory]
    [InlineData("environment")]
    [InlineData("settings")]
    public void Statistics_turned_off_write_nothing_and_forget_the_device(string how)
    {
        var device = new FileDeviceId(dir);
        // Asks for the id before the launch, so that the check at the end is about an id that had
        // been in use.
        _ = device.Id;
        var store = new MemoryStore();
        if (how == "settings") store.SetInt(SaveKeys.ShareStatistics, 0);
        // Written in capitals here and in small letters in the help test: both turn the statistics
        // off.
        var env = how == "environment" ? new Dictionary<string, string> { [AnalyticsSettings.SwitchVariable] = "OFF" } : null;
        using (var h = Launch(store, dataDir: dir, env: env, device: device))
        {
            SDKEventsScript.Instance!.LevelStart(3);
            SDKEventsScript.Instance!.LevelCompleted(3);
            h.Step(0.2);
            Assert.False(Settings.GameSettings.ShareStatistics);
            // The environment's word holds over the settings row.
            Settings.GameSettings.ShareStatistics = true;
            // Turning the setting back on succeeds only in the "settings" case; with the variable
            // set it still reads false.
            Assert.Equal(how == "settings", Settings.GameSettings.ShareStatistics);
        }
        Assert.False(File.Exists(device.PathOf), "the device id was kept");
        // Only checked for the environment, since the other case has just turned the statistics on
        // again while the host was running.
        if (how == "environment") Assert.False(Directory.Exists(Path.Combine(dir, "analytics")), "events were written");
    }

    [Fact]
    public void Turning_the_statistics_off_in_play_stops_the_events_and_removes_the_device_id()
    {
        var device = new FileDeviceId(dir);
        using var h = Launch(new MemoryStore(), dataDir: dir, device: device);
        SDKEventsScript.Instance!.LevelStart(1);
        var events = Path.Combine(dir, "analytics", "publisher.jsonl");
        // The number of lines before the switch is the baseline, and the id file is checked to
        // exist, so that the later checks show a change.
        int before = File.ReadAllLines(events).Length;
        Assert.True(File.Exists(device.PathOf));

        // Takes effect at once: no frame runs between the switch and the next report.
        Settings.GameSettings.ShareStatistics = false;
        SDKEventsScript.Instance!.LevelStart(2);
        Assert.Equal(before, File.ReadAllLines(events).Length);
        Assert.False(File.Exists(device.PathOf));
        // The default of 1 makes a missing row read as on, so 0 proves that the choice was saved.
        Assert.Equal(0, h.Store.GetInt(SaveKeys.ShareStatistics, 1));
    }

    [Fact]
    public void Event_files_are_rotated_past_their_size_and_three_old_ones_are_kept()
    {
        var sink = new JsonlFileSink(Path.Combine(dir, "analytics"), maxBytes: 100);
        var line = new string('x', 39);                       // 40 bytes with its newline: two lines a file
        // With its letter a line has 40 characters plus the newline, so two fit into 100 bytes and
        // a third would not. The letters a to l thus fall into pairs: k and l in the current file,
        // i and j in the first rotated one, then g and h, then e and f; the oldest two pairs are
        // dropped.
        for (int i = 0; i < 12; i++) sink.Append("events", line + (char)('a' + i));
        Assert.Equal(2, File.ReadAllLines(sink.PathOf("events")).Length);
        Assert.EndsWith("l", File.ReadAllLines(sink.PathOf("events"))[^1]);
        for (int n = 1; n <= JsonlFileSink.Kept; n++)
            Assert.True(new FileInfo(sink.RotatedPathOf("events", n)).Length <= 100);
        Assert.EndsWith("j", File.ReadAllLines(sink.RotatedPathOf("events", 1))[^1]);
        // One number past the last kept file must not exist, which shows that old files are
        // deleted and not just renamed onwards.
        Assert.False(File.Exists(sink.RotatedPathOf("events", JsonlFileSink.Kept + 1)));
    }

    [Fact]
    public void The_help_says_what_is_recorded_where_and_how_to_turn_it_off()
    {
        // The text follows the settings in force: the folder comes from this launch's data folder,
        // and the sentence that they are off from the variable given here.
        using var h = Launch(new MemoryStore(), dataDir: dir, env: new Dictionary<string, string> { [AnalyticsSettings.SwitchVariable] = "off" });
        var text = Scenes.HowToPlayScene.PrivacyText();
        Assert.Contains(Path.Combine(dir, "analytics"), text);
        Assert.Contains("never sent", text);
        Assert.Contains("STARLINE_ANALYTICS=off", text);
        Assert.Contains("They are off now", text);
    }
}
