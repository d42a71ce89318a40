namespace Packages.Joystick;

/// <summary>Which axes a joystick reports.</summary>
public enum JoystickAxis
{
    Both,
    Horizontal,
    Vertical,
}
