namespace Game.Weapons;

/// <summary>Which axes a joystick's knob may move along.</summary>
public enum AxisToUse
{
    OnlyHorizontal = 0,
    OnlyVertical = 1,
    Both = 2,
}
