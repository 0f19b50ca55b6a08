namespace Game.Weapons;

/// <summary>Which of its own axes a 3D path viewer launches along.</summary>
public enum AxisType
{
    Up = 0,
    Right = 1,
    Foward = 2,
}
