namespace Starline.Puzzle;

partial class GeneratorLayout
{
    /// <summary>
    /// Line positions where a split cell may still be added to make a board easier: straight, not a
    /// feature already and not beside a start cell. Beside a split cell is allowed (a chain), so a board
    /// can take many more than the generator places.
    /// </summary>
    public List<int> EasingPlaces() =>
        Enumerable.Range(1, N - 2).Where(i => Straight(i) && !splits.Contains(i) && !starts.Any(s => Math.Abs(s - i) <= 1)).ToList();
}
