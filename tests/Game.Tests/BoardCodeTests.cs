/*
 * Checks that BoardCode turns a board into a short text and back without loss, and that it refuses
 * bad input clearly. Boards come from the shipped content or from JSON written in the test, go
 * through Encode and Decode, and are compared as the text Canonical makes of them. Failures in
 * either direction must arrive as a BoardFileException whose message begins with "board code: ".
 */
using Starline.Game.Board;
using Starline.Game.Tests.Support;

namespace Starline.Game.Tests;

/// <summary>Board codes: every shipped board survives the trip through its code, and a bad code gets one clear message.</summary>
public class BoardCodeTests
{
    /// <summary>
    /// Listed once and shared by the tests. Some pick a board by its position, so the content must
    /// hold at least 21 files.
    /// </summary>
    static readonly List<(string Folder, string File)> Files = BoardValidator.ContentFiles(RepoPaths.Content);

    /// <summary>
    /// Sorts cells and links, so their order in a file doesn't matter, but keeps the order of
    /// halves and solution steps, which carries meaning. Orientation is written as 0 unless the
    /// cell is split, so a leftover value elsewhere can't cause a mismatch.
    /// </summary>
    static string Canonical(BoardData b) => string.Join(";", b.Cells.OrderBy(c => c.Y).ThenBy(c => c.X)
        .Select(c => $"{c.X},{c.Y},{c.Kind},{c.Color},{(c.Kind == CellKind.Split ? c.Orientation : 0)},{string.Join("/", c.Halves)},{string.Join("", c.Links.Order())}"))
        + "|" + string.Join(" ", b.Solution) + "|" + b.Camera.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The length limit grows with the board: 140 cells allow 24 + 280 = 304 characters.
    /// </summary>
    [Fact]
    public void Every_shipped_board_comes_back_from_its_code_unchanged_and_the_code_has_no_look_alike_characters()
    {
        foreach (var (_, file) in Files)
        {
            var board = BoardFile.Load(file);
            string code = BoardCode.Encode(board);
            // Digits and capitals without I, L, O and U: no 0 beside O, no 1 beside I or l.
            Assert.Matches("^SL[0-9A-HJKMNP-TV-Z]+$", code);
            Assert.True(BoardCode.LooksLikeCode(code));
            Assert.Equal(Canonical(board), Canonical(BoardCode.Decode(code)));
            // Compact: a few characters per cell, its solution included (a 10 x 14 board is about 270).
            Assert.InRange(code.Length, 1, 24 + 2 * board.Cells.Count);
        }
        // With 32 different characters, each one carries exactly five bits.
        Assert.Equal(32, BoardCode.Alphabet.Distinct().Count());
        Assert.DoesNotContain(BoardCode.Alphabet, c => "ILOU".Contains(c) || char.IsLower(c));
    }

    [Theory]
    // In the first version's form (base64 text), for levels 1 and 15 (level 15 as regenerated).
    [InlineData("SLAQAAAwOCqwX____1AgkGXyNi_Q", "levels/001.json")]
    [InlineData("SLAQAABAVVXUKqvoarX__Zv_v_5_7zgMUEP9p9qCUiWg", "levels/015.json")]
    public void A_code_of_the_first_version_still_reads(string code, string file)
    {
        // The older text uses small letters and underscores, which the present alphabet lacks, and
        // case matters in it. The second check encodes the decoded board again in the present
        // form, so moving an old code over loses nothing.
        var board = BoardFile.Load(Path.Combine(RepoPaths.Content, file));
        Assert.Equal(Canonical(board), Canonical(BoardCode.Decode(code)));
        Assert.Equal(Canonical(board), Canonical(BoardCode.Decode(BoardCode.Encode(BoardCode.Decode(code)))));
    }

    [Fact]
    public void A_code_typed_in_small_letters_or_with_O_for_0_and_I_or_L_for_1_reads_the_same()
    {
        var board = BoardFile.Load(Files[20].File);
        string code = BoardCode.Encode(board);
        Assert.Contains('0', code);
        Assert.Contains('1', code);
        string typed = code.ToLowerInvariant().Replace('0', 'O').Replace("1", "l");
        Assert.Equal(Canonical(board), Canonical(BoardCode.Decode(typed)));
        Assert.Equal(Canonical(board), Canonical(BoardCode.Decode(code.Replace('1', 'I'))));
    }

    [Fact]
    public void A_board_with_walls_holes_and_one_way_links_beside_a_split_keeps_them()
    {
        // The cell at (-1, 6) links down to the split cell, which has no link back up, so a code
        // must keep the links of both sides. Negative coordinates and missing neighbours test the
        // position and the gaps.
        var board = BoardFile.Parse("""
            { "camera": 3, "cells": [
              { "x": -2, "y": 5, "start": "red", "links": "r" },
              { "x": -1, "y": 5, "split": "lr", "halves": ["red", "blue"], "links": "lr" },
              { "x": 0, "y": 5, "links": "lb" },
              { "x": 0, "y": 4, "start": "blue", "links": "t" },
              { "x": -1, "y": 6, "links": "b" }
            ], "solution": [[-2, 5], [-1, 5], [0, 5], [0, 4]] }
            """, "walls.json");
        var back = BoardCode.Decode(BoardCode.Encode(board));
        Assert.Equal(Canonical(board), Canonical(back));
    }

    public static TheoryData<string, string> BadCodes()
    {
        // Starting from a valid code means each damaged row has a single fault.
        string good = BoardCode.Encode(BoardFile.Load(Files[0].File));
        // The replacement must differ from the character already there and still belong to the
        // alphabet, so that the checksum finds the damage. The space further down goes in at index
        // 8, which the message counts from 1 as place 9.
        char swapped = good[10] == 'A' ? 'B' : 'A';
        return new()
        {
            { "", "is not a board code" },
            { "hello", "is not a board code" },
            { "content/levels/001.json", "is not a board code" },
            { good[..^3], "is damaged or cut short" },
            { good[..10] + swapped + good[11..], "is damaged or cut short" },
            { good[..8] + " " + good[8..], "has a character that no board code holds at place 9" },
            { good + "A", "is damaged or cut short" },
        };
    }

    [Theory]
    [MemberData(nameof(BadCodes))]
    public void A_bad_code_is_refused_with_one_message(string code, string fault)
    {
        var e = Assert.Throws<BoardFileException>(() => BoardCode.Decode(code));
        Assert.StartsWith("board code: ", e.Message);
        Assert.Contains(fault, e.Message);
        Assert.DoesNotContain("\n", e.Message);
    }

    [Fact]
    public void A_code_from_a_newer_game_says_so()
    {
        // A well-formed code whose version byte is 3: the checksum matches, so only the version is wrong.
        var bytes = new byte[] { 3, 0, 0 };
        // CRC-16 with start value 0xFFFF and polynomial 0x1021, highest bit first. It runs over
        // the version byte alone, as the other two bytes receive the result.
        ushort crc = 0xFFFF;
        foreach (byte b in bytes.AsSpan(0, 1))
        {
            crc ^= (ushort)(b << 8);
            for (int k = 0; k < 8; k++) crc = (crc & 0x8000) != 0 ? (ushort)((crc << 1) ^ 0x1021) : (ushort)(crc << 1);
        }
        bytes[1] = (byte)(crc >> 8); bytes[2] = (byte)crc;
        var bits = string.Concat(bytes.Select(b => Convert.ToString(b, 2).PadLeft(8, '0')));
        // Pads to whole groups of five: 24 bits need one more zero, giving five characters after
        // "SL". The outer remainder adds nothing when the length already fits.
        bits += new string('0', (5 - bits.Length % 5) % 5);
        string code = "SL" + string.Concat(Enumerable.Range(0, bits.Length / 5).Select(i => BoardCode.Alphabet[Convert.ToInt32(bits.Substring(i * 5, 5), 2)]));
        var e = Assert.Throws<BoardFileException>(() => BoardCode.Decode(code));
        Assert.True(e.Message.Contains("newer version of the game"), code + " " + e.Message);
    }

    [Fact]
    public void A_solution_that_jumps_cannot_be_put_in_a_code()
    {
        // Parse accepts this solution, and Encode is what refuses it. Steps count from 0, so the
        // jump from (0, 0) to (2, 0) is reported as step 1.
        var board = BoardFile.Parse("""
            { "camera": 3, "cells": [
              { "x": 0, "y": 0, "start": "red", "links": "r" }, { "x": 1, "y": 0, "links": "lr" }, { "x": 2, "y": 0, "start": "red", "links": "l" }
            ], "solution": [[0, 0], [2, 0], [1, 0]] }
            """, "jump.json");
        var e = Assert.Throws<BoardFileException>(() => BoardCode.Encode(board));
        Assert.Equal("board code: solution step 1: (2, 0) is not beside the step before, (0, 0)", e.Message);
    }
}
