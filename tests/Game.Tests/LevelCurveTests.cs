/*
 * Runs the curve rules on the shipped boards, then on small made-up lists where one thing is
 * broken at a time. The Faults methods return messages, so an empty list means that the rules
 * hold. In the made-up tests a sound list comes first and each case changes a copy, which ties the
 * message to that change. Messages count levels and events from 1 but galaxies from 0, while the
 * lists here are indexed from 0. The last tests cover the measures themselves: line shapes and
 * real choices.
 */
using Starline.Game.Board;
using Starline.Game.Map;
using Starline.Game.Tests.Support;

namespace Starline.Game.Tests;

/// <summary>The shipped levels on their difficulty curve, and the measures the curve is made of.</summary>
public class LevelCurveTests
{
    [Fact]
    public void The_shipped_levels_keep_every_rule_of_the_curve()
    {
        var files = BoardValidator.ContentFiles(RepoPaths.Content).ToList();
        var specs = files.Select(f => BoardFile.Load(f.File)).ToArray();
        var measured = new Difficulty[specs.Length];
        // Each pass writes only its own slot, so no lock is needed and the results stay in file
        // order whichever finishes first.
        Parallel.For(0, specs.Length, k => measured[k] = Difficulty.Of(specs[k]));
        var levels = Enumerable.Range(0, files.Count).Where(k => files[k].Folder == "levels").Select(k => measured[k]).ToList();
        // The guided boards' shapes count too; their many solutions do not.
        Assert.Equal(320, levels.Count);
        var galaxies = Galaxies.Load(RepoPaths.Content).Kept(levels.Count);
        // Shapes are taken from all the content files, not just the levels, so a daily board may
        // not repeat a level's line. The relative path is what a fault message shows.
        var shapes = Enumerable.Range(0, files.Count).Select(k => (Path.GetRelativePath(RepoPaths.Content, files[k].File), Difficulty.ShapeKey(specs[k].Solution))).ToList();
        Assert.Empty(GeneratorCurve.Faults(levels, galaxies.Select(g => g.LastLevel).ToList(), shapes));
        // The filter and order are the same as for levels above, so index k means the same board
        // in both lists. The pairing in the next line depends on it.
        var levelSpecs = Enumerable.Range(0, files.Count).Where(k => files[k].Folder == "levels").Select(k => specs[k]).ToList();
        var facts = levelSpecs.Select((s, k) => LevelFacts.Of(s, levels[k])).ToList();
        Assert.Empty(GeneratorCurveLate.Faults(facts, galaxies.Select(g => g.LastLevel).ToList(), GeneratorPlan.Levels));
        var grades = levelSpecs.Select(s => Deduction.Run(s).Grade).ToList();
        Assert.Empty(GeneratorCurveReasoning.Faults(grades, galaxies.Select(g => g.LastLevel).ToList()));
        // A daily board for every day of a year: unique, graded by weekday within levels 40 to 200.
        var events = Enumerable.Range(0, files.Count).Where(k => files[k].Folder == "events").Select(k => measured[k]).ToList();
        Assert.Equal(GeneratorEvents.Days, events.Count);
        Assert.Empty(GeneratorEvents.Faults(events, GeneratorEvents.Band(levels)));
        // The last galaxy reaches 10 x 14.
        Assert.Contains(specs, s => s.Bounds == (0, 0, 9, 13));
    }

    [Fact]
    public void The_curve_rules_catch_a_dip_a_spike_a_forced_board_a_second_solution_and_a_repeated_shape()
    {
        static Difficulty D(long effort, int choices = 5, int solutions = 1) => new(effort, choices, 20, 21, solutions, true);
        // Effort doubles from level to level, 40, 80, 160 and so on, so the list rises steadily
        // and keeps the rules.
        var good = Enumerable.Range(0, 12).Select(i => D(40L << i)).ToList();
        // These are the numbers of each galaxy's last level: levels 1 and 2 form galaxy 0, levels
        // 3 to 12 galaxy 1.
        var last = new[] { 2, 12 };
        var shapes = new List<(string, string)> { ("a", "x"), ("b", "y") };
        Assert.Empty(GeneratorCurve.Faults(good, last, shapes));

        // Index 5 is level 6, whose effort falls from 1280 to 20, below even the first level.
        var dip = good.ToList(); dip[5] = D(20);
        Assert.Contains(GeneratorCurve.Faults(dip, last, shapes), f => f.StartsWith("level 6: score") && f.Contains("within galaxy 1"));
        var spike = good.ToList(); spike[3] = D(1L << 40);
        Assert.Contains(GeneratorCurve.Faults(spike, new[] { 12 }, shapes), f => f.StartsWith("level 4:") && f.Contains("twice the median"));
        // The effort stays at the value it had, so only the number of choices can cause the fault.
        var forced = good.ToList(); forced[7] = D(40L << 7, choices: 3);
        Assert.Contains(GeneratorCurve.Faults(forced, last, shapes), f => f.StartsWith("level 8: 3 real choices in 20 steps"));
        var two = good.ToList(); two[9] = D(40L << 9, solutions: 2);
        Assert.Contains(GeneratorCurve.Faults(two, last, shapes), f => f.StartsWith("level 10: 2 solutions"));
        Assert.Contains(GeneratorCurve.Faults(good, last, new List<(string, string)> { ("a", "x"), ("b", "x") }), f => f == "a, b: the same line shape");
    }

    [Fact]
    public void The_later_rules_catch_a_long_forced_run_a_weak_opening_a_falling_median_one_way_splits_and_missing_walls()
    {
        static LevelFacts F(long effort, int run = 5, int walls = 0, bool both = true) => new(new Difficulty(effort, 5, 20, 21, 1, true), run, walls, both);
        // Four galaxies of three levels; the last two have walls from their first board.
        var last = new[] { 3, 6, 9, 12 };
        var tiers = new[] { GeneratorPlan.Levels[0], GeneratorPlan.Levels[1], GeneratorPlan.Levels[2] };
        // Efforts double from 100. Walls begin at index 6, which is level 7, the first of galaxy
        // 2.
        var good = Enumerable.Range(0, 12).Select(i => F(100L << i, walls: i >= 6 ? 1 : 0)).ToList();
        static List<string> Faults(List<LevelFacts> l, int[] last, LevelTier[] tiers) => GeneratorCurveLate.Faults(l, last, tiers);
        // Each change replaces an entry with an altered copy, so the records in good stay
        // untouched. Index 6 opens galaxy 2, and its effort drops from 6400 to 200. For the
        // falling median, all of galaxy 3 is set to 6400, while galaxy 2 has 6400, 12800 and 25600
        // and so a median of 12800.
        var cases = new (string Fault, Action<List<LevelFacts>> Break)[]
        {
            ("level 8: 21 forced steps in a row", l => l[7] = l[7] with { ForcedRun = 21 }),
            ("galaxy 2: opens at effort", l => l[6] = l[6] with { Difficulty = l[6].Difficulty with { Effort = 200 } }),
            ("galaxy 3: median effort", l => { for (int i = 9; i < 12; i++) l[i] = l[i] with { Difficulty = l[i].Difficulty with { Effort = 100L << 6 } }; }),
            ("level 5: split cells of one orientation only", l => l[4] = l[4] with { BothSplitWays = false }),
            ("level 8: no wall", l => l[7] = l[7] with { Walls = 0 }),
        };
        // Six boards with walls cannot meet a rule that asks for 40, so this one fault is allowed
        // in the sound list and no other.
        var wallsNeeded = Faults(good, last, tiers);
        Assert.All(wallsNeeded, f => Assert.Contains("with walls, fewer than 40", f));
        foreach (var (fault, breakIt) in cases)
        {
            var l = good.ToList();
            breakIt(l);
            Assert.Contains(Faults(l, last, tiers), f => f.StartsWith(fault));
        }
    }

    [Fact]
    public void The_reasoning_rules_catch_a_falling_median_two_new_techniques_and_one_brought_in_late()
    {
        static DeductionGrade G(Technique t) => new(t, 1, true, 10);
        // Galaxies 0 and 1 set what is known; galaxy 2 has twelve boards, so its last two lie past the first ten.
        var last = new[] { 2, 4, 16 };
        // Two boards for each of the first two galaxies: Corner and Colours, then Colours and
        // NoLoop. A technique outside these counts as new in galaxy 2.
        var known = new[] { G(Technique.Corner), G(Technique.Colours), G(Technique.Colours), G(Technique.NoLoop) };
        List<string> Faults(params Technique[] third) => GeneratorCurveReasoning.Faults(known.Concat(third.Select(G)).ToList(), last);
        var same = Enumerable.Repeat(Technique.NoLoop, 12).ToArray();
        Assert.Empty(Faults(same));
        // Index 1 is the galaxy's second board, early enough to bring in something new; index 11
        // below is its twelfth and too late.
        var newEarly = same.ToArray(); newEarly[1] = Technique.Parity;
        Assert.Empty(Faults(newEarly));
        var newLate = same.ToArray(); newLate[11] = Technique.Parity;
        Assert.Contains(Faults(newLate), f => f == "galaxy 2: brings in Parity, but none of its first 10 boards needs it");
        var two = same.ToArray(); two[0] = Technique.Parity; two[1] = Technique.Cut;
        Assert.Contains(Faults(two), f => f.StartsWith("galaxy 2: brings in 2 techniques"));
        // Corner is known already, so nothing new is brought in and only the median is at fault.
        // Of galaxy 1's two boards the lower, Colours, is taken as its median.
        var easier = Enumerable.Repeat(Technique.Corner, 12).ToArray();
        Assert.Contains(Faults(easier), f => f.StartsWith("galaxy 2: median hardest technique needs Corner, below galaxy 1's Colours"));
    }

    [Fact]
    public void The_daily_rules_catch_a_score_outside_the_band_a_second_solution_and_an_easier_later_weekday()
    {
        // Board 0 is graded for Saturday 2 January 2027, board 2 for the Monday after.
        Assert.Equal(new[] { 5, 6, 0, 1, 2, 3, 4, 5 }, Enumerable.Range(0, 8).Select(GeneratorEvents.Grade));
        static Difficulty D(int choices, int solutions = 1) => new(64, choices, 20, 30, solutions, true);
        // Scores 12 + choices + 3: rising from Monday (board 2) to Sunday (board 1).
        var week = Enumerable.Range(0, 7).Select(k => D(10 + GeneratorEvents.Grade(k))).ToList();
        var band = (20.0, 40.0);
        Assert.Empty(GeneratorEvents.Faults(week, band));

        // One choice gives 12 + 1 + 3 = 16, thirty give 45. Board 6 is the Friday: with 12 choices
        // it scores 27, under the 28 of Thursday's board 5.
        var cases = new (string Why, Func<List<Difficulty>, List<Difficulty>> Change, string Fault)[]
        {
            ("too easy", w => { w[2] = D(1); return w; }, "event 3: score 16.0 outside 20.0 to 40.0"),
            ("too hard", w => { w[1] = D(30); return w; }, "event 2: score 45.0 outside 20.0 to 40.0"),
            ("two solutions", w => { w[0] = D(15, solutions: 2); return w; }, "event 1: 2 solutions, not one"),
            ("Friday easier than Thursday", w => { w[6] = D(12); return w; }, "Friday: median score 27.0 not above the day before's 28.0"),
        };
        // The changes write into the list they are given, so each gets its own copy. The whole
        // message must match, score included.
        foreach (var (why, change, fault) in cases) Assert.True(GeneratorEvents.Faults(change(week.ToList()), band).Contains(fault), why);
    }

    [Fact]
    public void The_daily_boards_come_out_the_same_from_the_same_seed_and_a_band_too_narrow_is_refused()
    {
        // Each call starts with an empty set, so nothing from the first run can affect the second.
        // The boards are compared as written text.
        static List<string> Week(ulong seed) => GeneratorEvents.Year(seed, new HashSet<string>(), (0, 100), days: 7).Select(m => BoardFile.Write(m.Board.Spec)).ToList();
        Assert.Equal(Week(5), Week(5));
        // When no board can fit the band, the generator must throw instead of handing out one with
        // another score.
        var e = Assert.Throws<InvalidOperationException>(() => GeneratorEvents.Year(5, new HashSet<string>(), (0, 1), days: 7));
        Assert.Contains("within scores 0.0 to 1.0", e.Message);
    }

    [Fact]
    public void A_line_turned_mirrored_or_reversed_has_the_same_shape_and_another_line_does_not()
    {
        var line = new List<(int X, int Y)> { (0, 0), (1, 0), (2, 0), (2, 1), (1, 1), (0, 1) };
        // A quarter turn and a shift together: (0, 0) becomes (5, -2) and (2, 0) becomes (5, 0).
        // The key may depend on neither.
        var turned = line.Select(p => (-p.Y + 5, p.X - 2)).ToList();
        var mirrored = line.Select(p => (-p.X, p.Y)).Reverse().ToList();
        // This line covers the same six cells by another route, so the key has to follow the path
        // and not the area.
        var other = new List<(int X, int Y)> { (0, 0), (0, 1), (1, 1), (1, 0), (2, 0), (2, 1) };
        Assert.Equal(Difficulty.ShapeKey(line), Difficulty.ShapeKey(turned));
        Assert.Equal(Difficulty.ShapeKey(line), Difficulty.ShapeKey(mirrored));
        Assert.NotEqual(Difficulty.ShapeKey(line), Difficulty.ShapeKey(other));
    }

    [Fact]
    public void Real_choices_count_the_steps_where_more_than_one_way_on_survives()
    {
        // A row has no choice at all; on a 3 x 3 board from a corner the first step can go either way,
        // and so can later ones.
        var row = Boards.Parse(new[] { "r...r" });
        Assert.Equal(0, Solver.ChoicePoints(row, Solver.Solve(row).First!));
        var open = Boards.Parse(new[] { "r..", "...", "..." });
        var line = Solver.Solve(open).First!;
        // The range allows for whichever solution the solver finds first. Nine cells take eight
        // steps, and the last has a single free cell left, so at most seven can be real choices.
        Assert.InRange(Solver.ChoicePoints(open, line), 1, 7);
    }
}
