namespace Starline.Puzzle;

/// <summary>A side of a cell, in the order the board model numbers them.</summary>
public enum Side { Left = 0, Right = 1, Top = 2, Bottom = 3 }
