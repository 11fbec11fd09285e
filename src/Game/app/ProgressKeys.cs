using Starline.Engine;

namespace Starline.Game.App;

/// <summary>
/// The saved keys that a second copy of the game on the same save must never lower. Progress only grows:
/// the level reached, the first-launch and first-galaxy flags, emoji ownership (with the count of saved
/// flags, so flags another copy saved stay loaded), the once-only analytics guards, the daily
/// boards won (each day's mark and the best run), and the endless boards dealt (so two copies never
/// deal the same seed again) and won. The galaxy slider
/// is not monotonic (it starts again at 0 in each galaxy) but is derived from the level reached, so it is
/// written only by a copy that has not fallen behind on "onLevel".
/// Every other key (hints, sound, equipped emoji, today's event and the board it plays) is a setting:
/// the last write wins.
/// </summary>
public static class ProgressKeys
{
    public static readonly StoreMergeRules MergeRules = new(
        growOnlyKeys: [SaveKeys.OnLevel, SaveKeys.First, SaveKeys.DFirst, SaveKeys.BuyCount, SaveKeys.EquipCount, SaveKeys.DailyBestStreak, SaveKeys.EndlessCounter, SaveKeys.EndlessWon],
        growOnlyNumberedPrefixes: [SaveKeys.BuyPrefix, SaveKeys.SentStartPrefix, SaveKeys.SentCompletePrefix, SaveKeys.DailyWonPrefix],
        followers: new Dictionary<string, string>
        {
            [SaveKeys.SliderMax] = SaveKeys.OnLevel,
            [SaveKeys.SliderVal] = SaveKeys.OnLevel,
        });
}
