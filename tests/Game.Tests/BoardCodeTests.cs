/*
 * Checks BoardCode in both directions: a board that is encoded and decoded must match itself in
 * the text form Canonical gives it, and an altered code must raise BoardFileException with the
 * expected wording. The content files supply the boards for the round trip and also the good code
 * that BadCodes damages. Hand-written JSON and a code assembled byte by byte cover the remaining
 * cases.
 */
using Starline.Game.Board;
using Starline.Game.Tests.Support;

namespace Starline.Game.Tests;

/// <summary>Board codes: every shipped board survives the trip through its code, and a bad code gets one clear message.</summary>
public class BoardCodeTests
{
    static readonly List<(string Folder, string File)> Files = BoardValidator.ContentFiles(RepoPaths.Content);

    /// <summary>
    /// Cells are sorted by y, then x, and links by letter, so a different storage order does not
    /// count as a change; the solution keeps its order, which matters. Orientation is compared only
    /// for split cells and written as 0 for others. The camera is compared to two decimals.
    /// </summary>
    static string Canonical(BoardData b) => string.Join(";", b.Cells.OrderBy(c => c.Y).ThenBy(c => c.X)
        .Select(c => $"{c.X},{c.Y},{c.Kind},{c.Color},{(c.Kind == CellKind.Split ? c.Orientation : 0)},{string.Join("/", c.Halves)},{string.Join("", c.Links.Order())}"))
        + "|" + string.Join(" ", b.Solution) + "|" + b.Camera.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void Every_shipped_board_comes_back_from_its_code_unchanged_and_the_code_is_url_safe()
    {
        foreach (var (_, file) in Files)
        {
            var board = BoardFile.Load(file);
            string code = BoardCode.Encode(board);
            Assert.Matches("^SL[A-Za-z0-9_-]+$", code);
            Assert.True(BoardCode.LooksLikeCode(code));
            Assert.Equal(Canonical(board), Canonical(BoardCode.Decode(code)));
            // Compact: a few characters per cell, its solution included (a 10 x 14 board is about 225).
            Assert.InRange(code.Length, 1, 24 + 2 * board.Cells.Count);
        }
    }

    [Fact]
    public void A_board_with_walls_holes_and_one_way_links_beside_a_split_keeps_them()
    {
        // The five cells lie in a 3 by 3 area (x -2 to 0, y 4 to 6), which leaves four holes. The
        // cell at (-1, 6) links down to the split cell, which links only left and right, so that
        // link runs one way.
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
        string good = BoardCode.Encode(BoardFile.Load(Files[0].File));
        // Picks a character that is sure to differ from the one at index 10 yet is still legal in
        // a code, so the damage cannot be caught by the character check.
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
        // A well-formed code whose version byte is 2: the checksum matches, so only the version is wrong.
        var bytes = new byte[] { 2, 0, 0 };
        // The checksum covers the version byte alone: it starts at 0xFFFF, takes the byte in at
        // the high end and shifts out eight bits with polynomial 0x1021. For version 2 it comes to
        // 0xC1B2.
        ushort crc = 0xFFFF;
        foreach (byte b in bytes.AsSpan(0, 1))
        {
            crc ^= (ushort)(b << 8);
            for (int k = 0; k < 8; k++) crc = (crc & 0x8000) != 0 ? (ushort)((crc << 1) ^ 0x1021) : (ushort)(crc << 1);
        }
        // High byte first, giving 02 C1 B2. A wrong order would fail as damage before the version
        // message could be tested.
        bytes[1] = (byte)(crc >> 8); bytes[2] = (byte)crc;
        string code = "SL" + Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        var e = Assert.Throws<BoardFileException>(() => BoardCode.Decode(code));
        Assert.Contains("newer version of the game", e.Message);
    }

    [Fact]
    public void A_solution_that_jumps_cannot_be_put_in_a_code()
    {
        // All three cells are in the solution and only its order is wrong. Steps count from 0, so
        // the jump from (0, 0) to (2, 0) is reported as step 1.
        var board = BoardFile.Parse("""
            { "camera": 3, "cells": [
              { "x": 0, "y": 0, "start": "red", "links": "r" }, { "x": 1, "y": 0, "links": "lr" }, { "x": 2, "y": 0, "start": "red", "links": "l" }
            ], "solution": [[0, 0], [2, 0], [1, 0]] }
            """, "jump.json");
        var e = Assert.Throws<BoardFileException>(() => BoardCode.Encode(board));
        Assert.Equal("board code: solution step 1: (2, 0) is not beside the step before, (0, 0)", e.Message);
    }
}
