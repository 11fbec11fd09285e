namespace Starline.Game.Map;

/// <summary>A galaxy boundary: the number of the last level of a galaxy.</summary>
public sealed class checkPoints
{
    public int checkPointInt;
    public checkPoints() { }
    public checkPoints(int value) { checkPointInt = value; }
    public override string ToString() => checkPointInt.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
