/*
 * Picks which Bezier DashedCurve rebuilds and draws; any value but Cubic runs as quadratic.
 */
namespace Game.Weapons;

public enum CurveType
{
    Quadratic = 0,
    Cubic = 1,
}
